/*
 * Creates scene objects at a local position with z 0, so what covers what is decided by sorting
 * layer and order, not depth. Sprite adds a renderer with loaded art; Group makes a bare node for
 * others to hang on.
 */
using Engine.Rendering;

namespace Game.Story;

/// <summary>Small helpers the story builders share: a sprite from the art folder placed on a layer.</summary>
internal static class StoryKit
{
    public static SpriteRenderer Sprite(string name, Transform? parent, string art, Vector2 position, int order = 0,
        string layer = "Background", float scale = 1f, float rotation = 0f)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = new Vector3(position, 0f);
        go.transform.localScale = new Vector3(scale, scale, 1f);
        if (rotation != 0f) go.transform.localEulerAngles = new Vector3(0f, 0f, rotation);
        var sr = go.AddComponent<SpriteRenderer>();
        // The full name is needed because this method, also called Sprite, hides the class.
        sr.sprite = Engine.Rendering.Sprite.Load(art);
        sr.sortingLayerName = layer;
        sr.sortingOrder = order;
        return sr;
    }

    public static GameObject Group(string name, Transform? parent, Vector2 position = default)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = new Vector3(position, 0f);
        return go;
    }
}
