/*
 * Turns the hooks a component receives into ordered "label:hook" strings, so a test can compare a
 * whole lifecycle with one expected list. Recorders given the same list interleave their entries,
 * which shows the order between objects too.
 */
using Timberhex.Platform.SceneGraph;

namespace Timberhex.Platform.Tests.SceneGraph;

/// <summary>A component that writes every hook it receives into a shared journal.</summary>
internal sealed class HookRecorder : Component
{
    /// <summary>
    /// Set this and the label before attaching the component: on an active object, created and
    /// enabled are recorded during the attachment itself.
    /// </summary>
    public List<string> Journal { get; set; } = new();
    public string Label { get; set; } = "";

    private void Note(string hook) => Journal.Add($"{Label}:{hook}");

    protected internal override void OnCreated() => Note("created");
    protected internal override void OnEnabled() => Note("enabled");
    protected internal override void OnFirstActive() => Note("first");
    protected internal override void OnUpdate() => Note("update");
    protected internal override void OnFixedStep() => Note("fixed");
    protected internal override void OnLateUpdate() => Note("late");
    protected internal override void OnDisabled() => Note("disabled");
    protected internal override void OnDestroyed() => Note("destroyed");
    protected internal override void OnApplicationPause(bool paused) => Note($"pause {paused}");
    protected internal override void OnApplicationQuit() => Note("quit");
}
