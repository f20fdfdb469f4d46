namespace Flume.Engine.Services;

/// <summary>Haptic feedback patterns; strength and shape are the platform's.</summary>
public interface IHaptics
{
    /// <summary>A short light tap.</summary>
    void LightImpact();

    /// <summary>A firmer tap.</summary>
    void MediumImpact();

    /// <summary>The success pattern.</summary>
    void Success();

    /// <summary>The failure pattern.</summary>
    void Failure();
}
