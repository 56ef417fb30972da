using Engine.Animation;

namespace Game.Story;

/// <summary>
/// Lets a story clip set animations on the scene's actors: an event "Cue" with "actor/animation"
/// (looping) or "actor/animation/once". Actors are registered by the scene builder.
/// </summary>
public sealed class StoryCue : Behaviour
{
    readonly Dictionary<string, SkeletonAnimation> _actors = new(StringComparer.Ordinal);

    public StoryCue Actor(string name, SkeletonAnimation actor)
    {
        _actors[name] = actor;
        return this;
    }

    public void Cue(string cue)
    {
        var parts = cue.Split('/');
        if (parts.Length < 2 || !_actors.TryGetValue(parts[0], out var actor))
        {
            Debug.LogError($"Story cue \"{cue}\": no such actor");
            return;
        }
        if (!actor) return;
        bool loop = parts.Length < 3 || parts[2] != "once";
        actor.state.SetAnimation(0, parts[1], loop);
    }
}
