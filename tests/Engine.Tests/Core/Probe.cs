/*
 * Records lifecycle calls as "name.Call" entries in one static list, which tests read to check
 * which calls ran and in what order.
 */
using System.Collections;

namespace Engine.Tests.Core;

/// <summary>A behaviour that writes every lifecycle call into a shared journal.</summary>
public class Probe : Behaviour
{
    /// <summary>
    /// Shared by all probes and not emptied here, so each test class clears it in its constructor.
    /// </summary>
    public static readonly List<string> Journal = new();
    public string Label = "";

    /// <summary>
    /// Worked out at each call: where AddComponent wakes the probe at once, Awake is written under
    /// the object's name, before a caller can set Label.
    /// </summary>
    string L => string.IsNullOrEmpty(Label) ? gameObject.name : Label;

    protected override void Awake() => Journal.Add($"{L}.Awake");
    protected override void OnEnable() => Journal.Add($"{L}.OnEnable");
    protected override void Start() => Journal.Add($"{L}.Start");
    protected override void Update() => Journal.Add($"{L}.Update");
    protected override void LateUpdate() => Journal.Add($"{L}.LateUpdate");
    protected override void FixedUpdate() => Journal.Add($"{L}.FixedUpdate");
    protected override void OnDisable() => Journal.Add($"{L}.OnDisable");
    protected override void OnDestroy() => Journal.Add($"{L}.OnDestroy");

    public void Ping() => Journal.Add($"{L}.Ping@{Time.frameCount}");

    public Coroutine Run(IEnumerator e) => StartCoroutine(e);
}
