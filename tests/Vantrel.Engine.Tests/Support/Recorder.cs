/*
 * Turns engine callbacks into text lines such as "a.awake", so that a test can compare the order
 * of calls with an expected list.
 */
using Vantrel.Engine.Core;

namespace Vantrel.Engine.Tests.Support;

/// <summary>A component that writes every call it gets into a shared journal.</summary>
public sealed class Recorder : Component
{
    /// <summary>
    /// Each recorder starts with its own list; give several the same list to see their calls in one
    /// sequence.
    /// </summary>
    public List<string> Journal { get; set; } = [];

    public string Label { get; set; } = "";

    public override void Awake() => Journal.Add($"{Label}.awake");

    public override void Start() => Journal.Add($"{Label}.start");

    public override void Update() => Journal.Add($"{Label}.update");

    public override void LateUpdate() => Journal.Add($"{Label}.late");

    public override void FixedUpdate() => Journal.Add($"{Label}.fixed");

    public override void OnTriggerEnter(SceneObject volume) => Journal.Add($"{Label}.trigger:{volume.Name}");

    public override void OnDestroy() => Journal.Add($"{Label}.destroy");
}
