using Flume.Engine;

namespace Flume.Game.Core;

/// <summary>
/// The marketing build's manager. <see cref="isMarketingversion"/> marks the marketing build: no adverts and
/// no cohort, the continue button goes straight back to the menu, and the in-race panel follows
/// <c>MarketingSettings.showUI</c>.
/// </summary>
public sealed class MarketingVersionManager : Behaviour
{
    /// <summary>True in a marketing build (of the current world); set by the scene builder before the scene wakes (--marketing).</summary>
    public static bool isMarketingversion
    {
        get => World.Current.Local<BuildKind>().Marketing;
        set => World.Current.Local<BuildKind>().Marketing = value;
    }

    private sealed class BuildKind
    {
        public bool Marketing;
    }
}
