
namespace Flume.Game.Scenes;

/// <summary>
/// Builds the game scene: every manager, template and interface element, with the links between them,
/// inside one build so that all fields are wired before the first Awake.
/// </summary>
public static class GameSceneBuilder
{
    /// <summary>Builds the whole scene into <c>ctx.World</c>.</summary>
    public static void Build(GameSceneContext ctx)
    {
        ctx.World.BeginBuild();
        try
        {
            // The game core comes first: DataManager loads the records and GameManager registers itself
            // before anything else wakes.
            CoreContent.Build(ctx);

            // ---- Subsystem content: one line per subsystem, in the order they should wake. ----
            // (add yours here, e.g. TrackContent.Build(ctx);)
            TrackContent.Build(ctx);
            RacerContent.Build(ctx);
            BotContent.Build(ctx);
            RaceContent.Build(ctx);
            CoinContent.Build(ctx);
            ObstacleContent.Build(ctx);
            EnvironmentContent.Build(ctx);
            ShopContent.Build(ctx);
            ProgressionContent.Build(ctx);
            MarketingContent.Build(ctx);
            CameraContent.Build(ctx);
            // ---- end of subsystem content ----

            CoreContent.BuildLate(ctx);
        }
        finally
        {
            ctx.World.EndBuild();
        }
    }
}
