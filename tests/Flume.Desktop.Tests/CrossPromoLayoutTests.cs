/*
 * Compares two layouts that scale by different rules, the menu canvas and the overlay card, to
 * show that the card clears the coin row above it and the bottom of the screen at both ends of its
 * bobbing.
 */
using Flume.Desktop.Overlays;
using Flume.Game.Scenes;

namespace Flume.Desktop.Tests;

public sealed class CrossPromoLayoutTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    [InlineData(640, 480)]
    public void The_card_stays_below_the_menus_coin_balance_as_it_bobs(int width, int height)
    {
        // The menu's coin row (balance and its "+" button) is 30 canvas units from the top and 90 high.
        var reference = UiFactory.ReferenceResolution;
        float canvasScale = MathF.Min(MathF.Sqrt(width / reference.X * (height / reference.Y)), MathF.Min(width, height) / CanvasFit.MinSize);
        float coinsBottom = (30f + 90f) * canvasScale;
        // The shorter side decides: 1280x720 gives 1, 1920x1080 gives 1.5 and 640x480 about 0.67.
        // The floor of 0.5 applies below 360 pixels.
        float overlayScale = MathF.Max(0.5f, MathF.Min(width, height) / 720f);

        var highest = CrossPromoLayout.Corner(overlayScale, -1f);
        var lowest = CrossPromoLayout.Corner(overlayScale, 1f);

        Assert.True(highest.Y > coinsBottom, $"card top {highest.Y} meets the coin row ending at {coinsBottom} on {width}x{height}");
        Assert.True(lowest.Y + CrossPromoLayout.Side * overlayScale < height, $"card leaves the {width}x{height} screen");
    }
}
