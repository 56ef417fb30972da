using Engine.Rendering;
using Levels.LvlEgg;

namespace Game.Objects;

/// <summary>A stored pose of the egg-level guard: where he stands, how he is scaled and which picture he shows.</summary>
[Serializable]
public class SecureState
{
    public PosType type;
    public Vector2 position;
    public Vector3 scale = Vector3.One;
    public Sprite? sprite;

    public void Set(GameObject obj)
    {
        obj.transform.localPosition = new Vector3(position.X, position.Y, 0f);
        obj.transform.localScale = scale;
        var sr = obj.GetComponent<SpriteRenderer>();
        if (sr != null) sr.sprite = sprite;
    }
}
