/*
 * Holds named poses and copies one onto a scene object: the list extension scans for a matching
 * id, then hands the object to that entry, which sets parent, position, rotation and scale.
 */
namespace Additional;

/// <summary>A stored pose, applied by name.</summary>
public sealed class TransformData
{
    public enum Type
    {
        World = 0,
        Local = 1,
    }

    public string id = "";
    /// <summary>
    /// Left unset this is World, the zero value.
    /// </summary>
    public Type type;
    public Transform? parent;
    public Vector3 position;
    public Vector3 euler;
    public Vector3 scale = Vector3.One;

    public TransformData() { }

    public TransformData(string id, Type type, Vector3 position, Vector3 euler, Vector3 scale, Transform? parent = null)
    {
        this.id = id;
        this.type = type;
        this.position = position;
        this.euler = euler;
        this.scale = scale;
        this.parent = parent;
    }

    public void SetTransform(Transform transform)
    {
        // Parenting comes first because the local values below are measured against the parent;
        // with none stored, the object keeps its current one.
        if (parent) transform.SetParent(parent);
        if (type == Type.Local)
        {
            transform.localPosition = position;
            transform.localEulerAngles = euler;
        }
        else
        {
            transform.position = position;
            transform.eulerAngles = euler;
        }
        // Scale is local even for a World pose, so a scaled parent still multiplies it.
        transform.localScale = scale;
    }
}

public static class TransformDataExtansion
{
    /// <summary>Applies the first pose named <paramref name="name"/>; without one the object stays as it is.</summary>
    public static void SetTransform(this IReadOnlyList<TransformData> list, string name, Transform transform)
    {
        for (int i = 0; i < list.Count; i++)
        {
            // The match is exact and case-sensitive.
            if (list[i].id != name) continue;
            list[i].SetTransform(transform);
            return;
        }
    }
}
