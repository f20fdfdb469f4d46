/*
 * Records the engine's calls and lets a test act from inside them. Start and the update hooks log
 * first and then run their optional action, so whatever the action causes appears in the journal
 * after the hook's own entry.
 */
namespace Flume.Engine.Tests.Core;

/// <summary>A behaviour that writes every hook it receives to its world's <see cref="Journal"/> as "object.Hook".</summary>
public class Probe : Behaviour
{
    /// <summary>
    /// When null, the hook only records. The action receives the probe, so it can clear its own
    /// field to run once.
    /// </summary>
    public Action<Probe>? OnUpdateDo;
    public Action<Probe>? OnLateUpdateDo;
    public Action<Probe>? OnFixedUpdateDo;
    public Action<Probe>? OnStartDo;

    /// <summary>
    /// Kept apart from the journal, so the counts survive a test that clears its log.
    /// </summary>
    public int Updates, LateUpdates, FixedUpdates;

    private void Note(string hook) => Journal.Add(World, $"{GameObject.Name}.{hook}");

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() { Note("Start"); OnStartDo?.Invoke(this); }
    protected internal override void FixedUpdate() { FixedUpdates++; Note("FixedUpdate"); OnFixedUpdateDo?.Invoke(this); }
    protected internal override void Update() { Updates++; Note("Update"); OnUpdateDo?.Invoke(this); }
    protected internal override void LateUpdate() { LateUpdates++; Note("LateUpdate"); OnLateUpdateDo?.Invoke(this); }
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
}
