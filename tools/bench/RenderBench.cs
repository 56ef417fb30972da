/*
 * Measures what DrawListBuilder.Build costs in time and managed memory for a fixed scene. Run
 * resets the runtime, places the camera, the sprites and the canvas, then fills one DrawList again
 * and again, 200 times unmeasured and 2,000 times measured. It runs no frames, so the same scene
 * is built each time.
 */
using Stopwatch = System.Diagnostics.Stopwatch;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Bench;

/// <summary>Draw-list build cost: 2,000 sprites over a camera plus a canvas of 50 UI elements.</summary>
public static class RenderBench
{
    public static void Run()
    {
        Runtime.Reset(new RuntimeOptions());
        Debug.ConsoleEnabled = false;
        var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 0, -10);
        var sprites = new Sprite[16];
        for (int i = 0; i < sprites.Length; i++) sprites[i] = Sprite.Create("bench/" + i, 40 + i * 5, 30 + i * 3);
        string[] layers = ["Background", "Default", "Props", "Characters", "Foreground"];
        for (int i = 0; i < 2_000; i++)
        {
            var go = new GameObject("s" + i);
            // The remainder gives the column and the quotient the row: 50 columns by 40 rows, x
            // from -1000 to 960 and y from -560 to 532. Sprite 51 is in column 1 of row 1, at
            // (-960, -532).
            go.transform.position = new Vector3(i % 50 * 40 - 1000, i / 50 * 28 - 560, 0);
            go.transform.localEulerAngles = new Vector3(0, 0, i % 360);
            var r = go.AddComponent<SpriteRenderer>();
            r.sprite = sprites[i % sprites.Length];
            r.sortingLayerName = layers[i % layers.Length];
            // 16 sprites, 5 layers and 17 orders share no common factor, so a combination returns
            // only after 16 * 5 * 17 = 1,360 objects.
            r.sortingOrder = i % 17;
        }
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        for (int i = 0; i < 50; i++)
        {
            var el = new GameObject("ui" + i, canvas.transform);
            // Indexes 0, 5 and so on up to 45 become texts: 10 texts and 40 half-filled images.
            if (i % 5 == 0)
            {
                var t = el.AddComponent<Text>();
                t.text = "Level " + i;
            }
            else
            {
                var img = el.AddComponent<Image>();
                img.sprite = sprites[i % sprites.Length];
                img.type = Image.Type.Filled;
                img.fillAmount = 0.5f;
            }
            el.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(i * 30 - 700, 0);
        }

        var list = new DrawList();
        for (int i = 0; i < 200; i++) DrawListBuilder.Build(list, 1920, 1080); // warm up

        const int builds = 2_000;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < builds; i++) DrawListBuilder.Build(list, 1920, 1080);
        sw.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Console.WriteLine($"draw list: {list.Commands.Count} commands (2,000 sprites + 50 UI elements)");
        Console.WriteLine($"build time: {sw.Elapsed.TotalMilliseconds * 1000 / builds:F1} us per build");
        Console.WriteLine($"allocations: {(double)allocated / builds:F1} bytes per build");
    }
}
