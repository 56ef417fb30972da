using System.Collections;
using Engine.Rendering;

namespace Levels.Common;

/// <summary>
/// A template asked for ahead of the moment it shows (a cut-scene's next stage, a menu panel behind
/// its fade): loaded, then built asleep under the parent it will be made under, its art made in
/// the background meanwhile (<see cref="ArtAhead"/>). Made once <see cref="Ready"/>, it is that
/// instance handed over, and the frame it first shows in makes no art of its own. A piece built
/// before and hidden asks the same way for the art it lost meanwhile (<see cref="ForHidden"/>).
/// </summary>
public sealed class TemplateAhead
{
    readonly ResourceRequest? _request;
    readonly Template? _template;
    readonly Transform? _parent;
    bool _built;

    /// <summary>For a template still loading.</summary>
    public TemplateAhead(ResourceRequest request, Transform? parent)
    {
        _request = request;
        _parent = parent;
    }

    /// <summary>For a template at hand.</summary>
    public TemplateAhead(Template template, Transform? parent)
    {
        _template = template;
        _parent = parent;
    }

    TemplateAhead() { }

    /// <summary>
    /// For a piece built before and hidden since (a panel shown again): its art that went meanwhile
    /// is made again, in the background.
    /// </summary>
    public static TemplateAhead ForHidden() => new() { _hidden = true };

    bool _hidden;

    /// <summary>The routine that builds it once it is loaded; its owner runs it.</summary>
    public IEnumerator Build()
    {
        if (_hidden)
        {
            ArtAhead.AskHidden();
            _prepared = _built = true;
            yield break;
        }
        while (_request is { isDone: false }) yield return null;
        if ((_template ?? _request?.asset as Template) is { } t)
        {
            yield return ArtAhead.Prepare(t, _parent);
            _prepared = true;
        }
        _built = true;
    }

    /// <summary>Loaded, built ahead (or found missing), and its art has arrived.</summary>
    public bool Ready => _built && ArtAhead.Ready;

    bool _prepared, _released;

    /// <summary>It shows now (or is called off): its art is kept only while drawn from here on.</summary>
    public void Release()
    {
        if (!_prepared || _released) return;
        _released = true;
        ArtAhead.Release();
    }
}
