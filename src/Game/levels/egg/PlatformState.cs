namespace Levels.LvlEgg;

/// <summary>One step of a ramp: where an egg sits on it and which egg is there.</summary>
[Serializable]
public class PlatformState
{
    /// <summary>The egg on this step, or none.</summary>
    public EggController? egg;
    /// <summary>True on a step that has no next step.</summary>
    public bool last;
    /// <summary>The egg's local position on this step.</summary>
    public Vector2 position;
    /// <summary>The egg's local rotation on this step.</summary>
    public Vector3 euler;

    public bool isActive => egg != null;

    /// <summary>The step an egg rolls to from here, or none at the end of the ramp.</summary>
    public PlatformState? Next
    {
        get
        {
            if (last) return null;
            var manager = LevelEggManager.Instance;
            if (manager == null) return null;
            foreach (var ramp in manager.Platforms)
            {
                if (ramp == null) continue;
                int index = Array.IndexOf(ramp.states, this);
                if (index < 0) continue;
                if (index >= ramp.capacity || index + 1 >= ramp.states.Length) return null;
                return ramp.states[index + 1];
            }
            return null;
        }
    }

    /// <summary>Puts an egg on this step; with a ramp type it also starts the egg on that ramp.</summary>
    public void SetItem(EggController item, PosType type = PosType.Null)
    {
        Debug.Log(item.name);
        egg = item;
        item.transform.localPosition = new Vector3(position.X, position.Y, 0f);
        item.transform.localEulerAngles = euler;
        if (type != PosType.Null) item.Enable(type);
    }
}
