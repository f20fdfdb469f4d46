using System.Numerics;
using Flume.Engine;
using Flume.Engine.Animation;
using Flume.Engine.Physics;
using Flume.Engine.Rendering;
using Flume.Game.Track;
using Flume.Game.Data;

namespace Flume.Game.Scenes;

/// <summary>
/// Builds the track subsystem's part of the scene from data/track.json: the track manager with its tuning, a
/// template and a scene for every segment type, the tube and water materials, and the "gameOver" volume that the
/// track manager moves under each race's track.
/// </summary>
public static class TrackContent
{
    /// <summary>The track's level data file.</summary>
    public const string FileName = "track.json";

    /// <summary>Name of the generated water texture.</summary>
    public const string WaterTextureName = "flume_tube_water";

    /// <summary>Tag of the volume below the track.</summary>
    public const string GameOverTag = "gameOver";

    /// <summary>Reads and checks data/track.json (throws <see cref="LevelDataException"/>).</summary>
    public static TrackData ReadData(LevelData data) => data.Get<TrackData>(FileName);

    /// <summary>Creates the track manager and registers the segments; runs inside the scene build.</summary>
    public static void Build(GameSceneContext ctx)
    {
        var manager = BuildTrack(ctx.World, ReadData(ctx.Data), ctx.Managers.Transform);
        ctx.GameManager.sceneManager = manager;
    }

    /// <summary>
    /// The track on its own (also for tests and benchmarks): registers every segment type as a template and a scene,
    /// and creates the track manager under <paramref name="parent"/>, its pool ready.
    /// </summary>
    public static SceneManager_ BuildTrack(World world, TrackData data, Transform? parent = null)
    {
        var library = TubeLibrary.For(data);
        var tubeMaterial = new Material("tube") { Color = data.tubeColor };
        var waterMaterial = new Material("tube water")
        {
            Color = data.waterColor,
            Transparent = true,
            Unlit = true,
            TextureName = WaterTextureName,
        };
        RenderScene.Of(world).AddTexture(MakeWaterTexture());

        var managerObject = world.CreateObject("SceneManager_", parent);
        var manager = managerObject.AddComponent<SceneManager_>();
        var flow = managerObject.AddComponent<TubeWaterFlow>();
        flow.waterMaterial = waterMaterial;
        flow.flowSpeed = data.waterFlowSpeed;

        manager.m_LoadWithTemplates = data.m_LoadWithTemplates;
        manager.m_FirstTubeObject = Register(world, library.First, tubeMaterial, waterMaterial);
        manager.m_FinishTubeObject = Register(world, library.Finish, tubeMaterial, waterMaterial);
        manager.FirstTubeSceneName = library.First.Shape.Name;
        manager.FinishSceneName = library.Finish.Shape.Name;
        manager.m_TubeObjects = new Template[library.Middle.Length];
        manager.TubeScenes = new string[library.Middle.Length];
        for (int i = 0; i < library.Middle.Length; i++)
        {
            manager.m_TubeObjects[i] = Register(world, library.Middle[i], tubeMaterial, waterMaterial);
            manager.TubeScenes[i] = library.Middle[i].Shape.Name;
        }
        manager.FirstLevelScene = new List<int>(data.FirstLevelScene);
        manager.SecondLevelScene = new List<int>(data.SecondLevelScene);
        manager.LevelPatterns = new List<int>(data.LevelPatterns);
        manager.LevelPatterns360 = new List<int>(data.LevelPatterns360);
        manager.BoosterSpawnTimerSeconds = data.BoosterSpawnTimerSeconds;
        manager.BoosterPoolSize = data.BoosterPoolSize;
        manager.AccelerationCurve = Curve(data.AccelerationCurve);
        manager.MaxAcceleration = data.MaxAcceleration;
        manager.AccelerationDuration = data.AccelerationDuration;
        manager.gameOverDepth = data.gameOverDepth;
        manager.gameOverMargin = data.gameOverMargin;
        manager.gameOverThickness = data.gameOverThickness;

        var gameOver = world.CreateObject("GameOverVolume", parent);
        gameOver.Tag = GameOverTag;
        var box = gameOver.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(1f);
        manager.gameOverVolume = box;

        manager.InitializePooling();
        return manager;
    }

    // The template instantiates the segment; the scene of the same name does so inside an additive load.
    private static Template Register(World world, TubeSegmentBuilder builder, Material tube, Material water)
    {
        var template = builder.ToTemplate(tube, water);
        world.RegisterTemplate(template);
        world.Scenes.Register(template.Name, w => w.Instantiate(template));
        return template;
    }

    private static AnimationCurve Curve(List<Vector4> keys)
    {
        var frames = new Keyframe[keys.Count];
        for (int i = 0; i < keys.Count; i++) frames[i] = new Keyframe(keys[i].X, keys[i].Y, keys[i].Z, keys[i].W);
        return new AnimationCurve(frames);
    }

    // Soft bright streaks running along the tube; scrolled by the water flow.
    private static Texture MakeWaterTexture()
    {
        const int w = 16, h = 64;
        var texture = new Texture(WaterTextureName, w, h);
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                float along = 0.5f + 0.5f * MathF.Sin(y * (MathF.PI * 2f / h) * 3f + x * 1.7f);
                float across = 0.5f + 0.5f * MathF.Cos(x * (MathF.PI * 2f / w) * 2f + y * 0.35f);
                float shine = 0.55f + 0.45f * along * across;
                texture.SetPixel(x, y, new Color(shine, shine, 1f, 0.55f + 0.45f * along));
            }
        }
        texture.Changed();
        return texture;
    }
}
