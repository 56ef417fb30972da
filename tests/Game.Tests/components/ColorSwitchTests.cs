/*
 * Checks how a Sprite_OnColorChange asset puts its black or white picture on a bound graphic, and
 * how Script_ColorControl does the same from a scene object. Initialize binds the asset to an
 * Image or SpriteRenderer and shows the picture of the starting status; later writes to Status
 * change the picture on that one graphic. Binding and status live in the asset, so each test
 * builds its own asset and its own host scope.
 */
using Components.OnColorChange;
using Engine.Rendering;
using Engine.UI;
using Game.Tests.Support;
using Levels.Interfaces;

namespace Game.Tests.Components;

public class ColorSwitchTests
{
    /// <summary>
    /// Shared by the tests and compared by reference with Assert.Same, so the two pictures must be
    /// distinct objects; their equal size plays no part.
    /// </summary>
    static readonly Sprite Dark = Sprite.Create("dark", 10, 10), Light = Sprite.Create("light", 10, 10);

    /// <summary>
    /// Returns a new asset on each call, because a binding left over from another test would change
    /// the outcome.
    /// </summary>
    static Sprite_OnColorChange Asset() => new(black: Dark, white: Light);

    [Fact]
    public void A_bound_image_shows_the_picture_of_the_status_and_follows_it()
    {
        using var scope = new HostScope(GameHost.Create());
        var image = new GameObject("btn").AddComponent<Image>();
        var asset = Asset();

        asset.Initialize(image, ColorStatus.White, out bool ok);
        Assert.True(ok);
        Assert.Same(Light, image.sprite);
        Assert.Equal(Sprite_OnColorChange.ComponentType.Image, asset.componentType);

        asset.Status = ColorStatus.Black;
        Assert.Same(Dark, image.sprite);

        asset.Status = ColorStatus.Null; // no pair for Null: the picture stays
        Assert.Same(Dark, image.sprite);
        Assert.Equal(ColorStatus.Null, asset.Status);
    }

    [Fact]
    public void A_sprite_renderer_can_be_bound_too()
    {
        using var scope = new HostScope(GameHost.Create());
        var renderer = new GameObject("indicator").AddComponent<SpriteRenderer>();
        var asset = Asset();
        asset.Initialize(renderer, ColorStatus.Black, out bool ok);
        Assert.True(ok);
        Assert.Same(Dark, renderer.sprite);
        Assert.Equal(Sprite_OnColorChange.ComponentType.SpriteRenderer, asset.componentType);
    }

    [Fact]
    public void Binding_to_another_kind_fails_and_keeps_the_previous_binding_while_an_absent_one_clears_it()
    {
        using var scope = new HostScope(GameHost.Create());
        var image = new GameObject("btn").AddComponent<Image>();
        var text = new GameObject("label").AddComponent<Text>();
        var asset = Asset();
        asset.Initialize(image, ColorStatus.White, out _);

        // A Text is neither supported kind, so the call is refused as a whole: the Black passed
        // with it is not taken over either, and the status remains White. The next status change
        // still reaches the old image.
        asset.Initialize(text, ColorStatus.Black, out bool ok);
        Assert.False(ok);
        Assert.Same(image, asset.component);
        Assert.Equal(ColorStatus.White, asset.Status);
        asset.Status = ColorStatus.Black;
        Assert.Same(Dark, image.sprite);

        // Unlike the wrong kind, null undoes the binding. The White passed here is dropped and the
        // status reads Null.
        asset.Initialize(null, ColorStatus.White, out ok);
        Assert.False(ok);
        Assert.Null(asset.component);
        Assert.Equal(Sprite_OnColorChange.ComponentType.Null, asset.componentType);
        Assert.Equal(ColorStatus.Null, asset.Status);
    }

    [Fact]
    public void One_asset_serves_one_graphic_binding_it_again_moves_it()
    {
        using var scope = new HostScope(GameHost.Create());
        var first = new GameObject("first").AddComponent<Image>();
        var second = new GameObject("second").AddComponent<Image>();
        var asset = Asset();
        asset.Initialize(first, ColorStatus.White, out _);
        asset.Initialize(second, ColorStatus.White, out _);

        // Only the latest binding follows the status. The first image is not reset when it loses
        // the asset; it keeps the Light it was given while bound.
        asset.Status = ColorStatus.Black;
        Assert.Same(Light, first.sprite);
        Assert.Same(Dark, second.sprite);
    }

    [Fact]
    public void GetSprite_reads_without_showing()
    {
        using var scope = new HostScope(GameHost.Create());
        var image = new GameObject("btn").AddComponent<Image>();
        var asset = Asset();
        asset.Initialize(image, ColorStatus.White, out _);

        Assert.Same(Light, asset.GetSprite());
        Assert.Same(Dark, asset.GetSprite(ColorStatus.Black));
        Assert.Equal(ColorStatus.White, asset.Status);
        // With setstatus the asked status is stored, yet the image still shows Light, so after
        // this call the status and the visible picture differ. Writing Status is what updates the
        // graphic.
        Assert.Same(Dark, asset.GetSprite(ColorStatus.Black, setstatus: true));
        Assert.Equal(ColorStatus.Black, asset.Status);
        Assert.Same(Light, image.sprite);
    }

    [Fact]
    public void A_missing_picture_leaves_the_graphic_as_it_is()
    {
        using var scope = new HostScope(GameHost.Create());
        var image = new GameObject("btn").AddComponent<Image>();
        var asset = new Sprite_OnColorChange(black: null, white: Light);
        // White is shown first so that there is a picture to keep when Black turns out to have
        // none.
        asset.Initialize(image, ColorStatus.White, out _);
        asset.Status = ColorStatus.Black;
        Assert.Same(Light, image.sprite);
    }

    [Fact]
    public void The_scene_component_ties_its_asset_to_its_graphic()
    {
        using var scope = new HostScope(GameHost.Create());
        var go = new GameObject("indicator");
        var renderer = go.AddComponent<SpriteRenderer>();
        var control = go.AddComponent<Script_ColorControl>();
        // Container, graphic and status must be set before Initialize, which binds them together
        // and shows the picture of the status.
        control.container = Asset();
        control.graphic_component = renderer;
        control.status = ColorStatus.White;

        control.Initialize();
        Assert.Same(Light, renderer.sprite);
        control.ChangeColor(ColorStatus.Black);
        Assert.Equal(ColorStatus.Black, control.status);
        Assert.Same(Dark, renderer.sprite);

        // This second control has neither container nor graphic. Both calls must get through
        // without an exception, and the status is still recorded.
        var empty = go.AddComponent<Script_ColorControl>();
        empty.Initialize();
        empty.ChangeColor(ColorStatus.White);
        Assert.Equal(ColorStatus.White, empty.status);
    }

    /// <summary>
    /// Reverse has no partner for anything but Black and White here: Null and the cast value 7 both
    /// come back as Null instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(ColorStatus.White, ColorStatus.Black)]
    [InlineData(ColorStatus.Black, ColorStatus.White)]
    [InlineData(ColorStatus.Null, ColorStatus.Null)]
    [InlineData((ColorStatus)7, ColorStatus.Null)]
    public void Reverse_swaps_black_and_white(ColorStatus status, ColorStatus expected) =>
        Assert.Equal(expected, status.Reverse());
}
