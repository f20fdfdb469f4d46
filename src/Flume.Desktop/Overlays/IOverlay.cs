namespace Flume.Desktop.Overlays;

/// <summary>One of the desktop's own screens drawn over the game.</summary>
internal interface IOverlay
{
    /// <summary>Takes every pointer event while shown (the game gets none).</summary>
    bool Modal { get; }

    /// <summary>Holds the game still while shown, as a phone app is paused behind a full-screen advert.</summary>
    bool FreezesWorld { get; }

    /// <summary>True once the screen is done and can be removed.</summary>
    bool Closed { get; }

    /// <summary>Draws the screen and handles its input, once a frame, <paramref name="realDelta"/> real seconds after the last.</summary>
    void Update(OverlayGui gui, float realDelta);
}
