namespace Flume.Engine.Services.Fakes;

/// <summary>Records each pattern played ("LightImpact", "MediumImpact", "Success", "Failure") in order.</summary>
public sealed class RecordingHaptics : IHaptics
{
    private readonly List<string> _calls = new();

    /// <summary>Every pattern played so far, in order.</summary>
    public IReadOnlyList<string> Calls => _calls;

    /// <inheritdoc />
    public void LightImpact() => _calls.Add(nameof(LightImpact));

    /// <inheritdoc />
    public void MediumImpact() => _calls.Add(nameof(MediumImpact));

    /// <inheritdoc />
    public void Success() => _calls.Add(nameof(Success));

    /// <inheritdoc />
    public void Failure() => _calls.Add(nameof(Failure));

    /// <summary>Forgets the patterns recorded so far.</summary>
    public void Clear() => _calls.Clear();
}
