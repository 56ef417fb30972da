using Engine.UI;
using Engine.Tests.UI;

namespace Engine.Tests.Input;

using Input = Engine.Input;

/// <summary>A modal card holds the input: code behind it reads no finger, key or button, while the card itself still gets its taps and keys.</summary>
public class ModalHoldTests
{
    static readonly Vector2 P = new(300, 200);

    /// <summary>What game code behind a card could react to this frame.</summary>
    static string Seen() =>
        $"touches {Input.touchCount}, any {Input.anyKey}/{Input.anyKeyDown}, Q {Input.GetKey(KeyCode.Q)}/{Input.GetKeyDown(KeyCode.Q)}, " +
        $"mouse {Input.GetMouseButton(0)}/{Input.GetMouseButtonDown(0)}, right {Input.GetMouseButtonDown(1)}";

    const string Nothing = "touches 0, any False/False, Q False/False, mouse False/False, right False";

    [Fact]
    public void Behind_the_card_nothing_is_pressed_the_card_reads_its_keys_and_the_frame_it_closes_in_stays_held()
    {
        var host = new HeadlessHost();
        Input.HoldForModal(true);
        InputFeed.PointerDown(0, P);
        InputFeed.KeyDown(KeyCode.Q);
        InputFeed.KeyDown(KeyCode.Escape);
        InputFeed.MouseButton(1, true);
        host.Step();
        Assert.Equal(Nothing, Seen());
        Assert.True(Input.heldByModal);
        Assert.True(Input.Modal.GetKeyDown(KeyCode.Escape));
        Assert.False(Input.GetKeyDown(KeyCode.Escape));

        // The card closes on Esc in this frame: what is left of the frame still belongs to it.
        Input.HoldForModal(false);
        Assert.True(Input.heldByModal);
        Assert.Equal(Nothing, Seen());

        // From the next frame on, what is held shows as held, and new presses as new.
        InputFeed.KeyDown(KeyCode.A);
        host.Step();
        Assert.False(Input.heldByModal);
        Assert.Equal(1, Input.touchCount);
        Assert.True(Input.GetKey(KeyCode.Q) && Input.GetKeyDown(KeyCode.A) && Input.anyKeyDown);
        Assert.False(Input.GetKeyDown(KeyCode.Q));
    }

    [Fact]
    public void The_card_still_takes_its_taps_while_it_holds_the_input()
    {
        var host = new HeadlessHost(2436, 1125);
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        var close = new GameObject("Close", canvas.transform);
        close.AddComponent<Image>().rectTransform.sizeDelta = new Vector2(200, 200);
        var probe = close.AddComponent<ClickProbe>();
        Input.HoldForModal(true);
        host.Press(new Vector2(1218, 562.5f));
        host.Release();
        Assert.Equal(1, probe.clicks);
        Assert.Equal(0, Input.touchCount);
    }
}
