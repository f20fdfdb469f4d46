/*
 * Turns the race tuning data into three race managers and the screen elements they drive. Build is
 * the entry point: it creates the managers first, then passes them to the display builders, which
 * write the texts, sliders, animators and containers they make straight into the managers' fields.
 * The class keeps no changing state of its own; what the builders share is the managers, the
 * loaded data and the constants. Build needs the game manager's panels and the core UI's continue
 * button to exist already. Animation clips reach pop-up children by object name, so names in the
 * builders and in the controller methods must stay in step.
 */
using System.Numerics;
using Flume.Engine;
using Flume.Engine.Animation;
using Flume.Engine.Rendering;
using Flume.Engine.Splines;
using Flume.Engine.UI;
using Flume.Game.Progression;
using Flume.Game.Race;
using static Flume.Game.Scenes.UiFactory;
using Flume.Game.Data;

namespace Flume.Game.Scenes;

/// <summary>
/// Builds the race subsystem's part of the scene from data/race.json: the race manager, the score manager and the
/// fever coins manager; the in-race display (progress bars with the crown, place, kill counter, bonus pop-ups,
/// kill combo and fever button) on the in-race panel; the coin balance in the menu; and on the race-completed
/// screen the finish table, the victory ribbon, the balance and the collect controls.
/// </summary>
public static class RaceContent
{
    /// <summary>The race subsystem's level data file.</summary>
    public const string FileName = "race.json";

    /// <summary>
    /// Gold marks winning and coins: the crown, the leading place badge, the ribbon, the bonus
    /// text, the coin column and the first three places in the table.
    /// </summary>
    public static readonly Color GoldColor = new(1f, 0.78f, 0.2f);
    public static readonly Color LeaderColor = new(1f, 0.42f, 0.3f);
    /// <summary>
    /// At 8% opacity a row is a faint tint over the screen behind it; the player's highlight below
    /// is far denser, so that row stands out.
    /// </summary>
    public static readonly Color RowColor = new(1f, 1f, 1f, 0.08f);
    public static readonly Color PlayerRowColor = new(1f, 0.55f, 0.12f, 0.55f);

    /// <summary>Size of the finish table, canvas units: its width, and the height its rows share.</summary>
    public const float TableWidth = 780f, TableRowsHeight = 392f, TableHeaderHeight = 44f;

    /// <summary>Reads and checks data/race.json (throws <see cref="LevelDataException"/>).</summary>
    public static RaceData ReadData(LevelData data) => data.Get<RaceData>(FileName);

    /// <summary>Creates the race managers and their displays; runs inside the scene build, after the core.</summary>
    public static void Build(GameSceneContext ctx)
    {
        // Read before anything is created, so bad race data stops the build here with its
        // exception and leaves no half-wired managers behind.
        var data = ReadData(ctx.Data);
        var world = ctx.World;
        var gm = ctx.GameManager;
        // Comes before the display builders because they refer to the RaceIcons pictures when they
        // create their images.
        RaceIcons.Register(world);

        // The managers must exist before the displays: the builders below store elements in them
        // and bind button handlers to the score manager's methods.
        var race = CreateRaceManager(world, data, ctx.Managers.Transform);
        var score = CreateScoreManager(world, data, ctx.Managers.Transform);
        var fever = CreateFeverCoinsManager(world, data, ctx.Managers.Transform);
        gm.raceManager = race;
        gm.scoreManager = score;
        gm.feverCoinsManager = fever;
        gm.leaderBoardManager = world.CreateObject("LeaderBoardManager", ctx.Managers.Transform).AddComponent<LeaderBoardManager>();
        // The player's label board needs a racer to hang on. Without a player controller this step
        // is skipped and the rest of the race still builds, so the racers must be built earlier
        // for the board to appear.
        if (gm.playerController.Exists()) LabelContent.AttachPlayerBoard(world, gm.playerController.characterController, data.labels);
        // One field object serves the three managers, so they ask the same source about the
        // racers.
        var racers = new SceneRaceField();
        race.racers = racers;
        score.racers = racers;
        fever.racers = racers;

        BuildRaceDisplay(gm.GamePanel.Transform, score, data.texts);
        BuildMenuBalance(gm.MenuCanvas.Transform, score);
        // The finish layout needs the canvas, which is looked up on the root of the panel's
        // hierarchy. The panel must therefore already be parented under an object that carries the
        // Canvas.
        var canvas = gm.RaceCompletedPanel.Transform.Root.GameObject.GetComponent<Canvas>()!;
        BuildFinishPanel(gm.RaceCompletedPanel.Transform, canvas, race, score, data);
        // This button belongs to the core UI and is not created here, so the core must have been
        // built first.
        score.FinishContinueBtn = ctx.CoreUi.RaceCompletedContinueButton;
    }

    /// <summary>The race manager with its tuning, under <paramref name="parent"/>.</summary>
    public static RaceManager CreateRaceManager(World world, RaceData data, Transform? parent)
    {
        // Inside a scene build the component wakes when the build ends, after the values below are
        // set. Called outside a build, it wakes at once, before its tuning arrives.
        var race = world.CreateObject("RaceManager", parent).AddComponent<RaceManager>();
        race.MaxRaceDifferenceSpeed = data.MaxRaceDifferenceSpeed;
        race.OverwriteHardness = data.OverwriteHardness;
        race.sceneLengthOverwrite = data.sceneLengthOverwrite;
        race.botsAmountOverwrite = data.botsAmountOverwrite;
        return race;
    }

    /// <summary>The score manager with its tuning, under <paramref name="parent"/>; its displays are wired by the other builders.</summary>
    public static ScoreManager CreateScoreManager(World world, RaceData data, Transform? parent)
    {
        var score = world.CreateObject("ScoreManager", parent).AddComponent<ScoreManager>();
        score.KillCoin = data.KillCoin;
        score.AirtimeCoin = data.AirtimeCoin;
        score.FlipsCoin = data.FlipsCoin;
        // Copied into a new list so that changes the manager makes to its own list cannot alter
        // the loaded level data. A null list in the data throws here.
        score.first3Coins = new List<int>(data.first3Coins);
        score.MaxComboForFever = data.MaxComboForFever;
        score.PlainCollectMultiplier = data.plainCollectMultiplier;
        return score;
    }

    /// <summary>The fever coins manager with its probe follower, under <paramref name="parent"/>.</summary>
    public static FeverCoinsManager CreateFeverCoinsManager(World world, RaceData data, Transform? parent)
    {
        var go = world.CreateObject("FeverCoinsManager", parent);
        var fever = go.AddComponent<FeverCoinsManager>();
        fever.CoinsAmount = data.CoinsAmount;
        fever.CoinsDistance = data.CoinsDistance;
        fever.coinMaxX = data.coinMaxX;
        // The probe is a separate child with its own spline follower, so it can be moved along the
        // track without moving the manager or the coins, which hang under a sibling object.
        fever.probe = world.CreateObject("FeverCoinsProbe", go.Transform).AddComponent<SplineFollower>();
        fever.coinsParent = world.CreateObject("FeverCoins", go.Transform).Transform;
        return fever;
    }

    // ---- in-race display ----

    /// <summary>The in-race display on <paramref name="panel"/> (the in-race panel), wired into <paramref name="score"/>.</summary>
    public static void BuildRaceDisplay(Transform panel, ScoreManager score, RaceTexts texts)
    {
        BuildProgressBar(panel, score);
        BuildPlace(panel, score);
        BuildKillCounter(panel, score, texts);
        BuildPopups(panel, score);
        BuildKillCombo(panel, score, texts);
    }

    /// <summary>
    /// Two sliders lie over one shaded track, the leader's first and the player's second, so both
    /// values read against the same length. The leader's tick and the player's marker and crown are
    /// children of the handles and travel with the values.
    /// </summary>
    private static void BuildProgressBar(Transform panel, ScoreManager score)
    {
        var back = Image(panel, "ProgressBar", ShadeColor, Top, new Vector2(0f, -70f), new Vector2(540f, 30f));
        var bar = back.Transform;
        // A chequered finish at the bar's end.
        var flag = Image(bar, "FinishFlag", Color.White, new Vector2(1f, 0.5f), new Vector2(6f, 0f), new Vector2(44f, 44f), "checker",
            pivot: new Vector2(0f, 0.5f));
        flag.PreserveAspect = true;

        // Takes the leader colour's channels but 0.8 opacity, so the fill is softer than the solid
        // tick drawn on its handle.
        score.LeaderSlider = Bar(bar, "LeaderSlider", new Color(LeaderColor.R, LeaderColor.G, LeaderColor.B, 0.8f), out var leaderHandle);
        Image(leaderHandle, "LeaderTick", LeaderColor, Center, Vector2.Zero, new Vector2(10f, 46f));

        score.PlayerSlider = Bar(bar, "PlayerSlider", new Color(1f, 1f, 1f, 0.85f), out var playerHandle);
        var marker = Image(playerHandle, "PlayerMarker", Color.White, Center, new Vector2(0f, -38f), new Vector2(34f, 34f), RaceIcons.Marker);
        var crown = Image(playerHandle, "PlayerCrown", GoldColor, Center, new Vector2(0f, 42f), new Vector2(58f, 44f), RaceIcons.Crown);
        // The order is part of the contract with the score manager: index 0 is the plain marker,
        // index 1 the crown. The crown starts hidden, so the bar opens in the "not leading" state.
        score.PlayerTriangleAndCrown = new[] { marker.GameObject, crown.GameObject };
        crown.GameObject.SetActive(false);
    }

    // A progress bar filling its parent: a fill from the left and a handle at the value.
    private static Slider Bar(Transform parent, string name, Color fill, out Transform handle)
    {
        var go = Panel(parent, name);
        var slider = go.AddComponent<Slider>();
        // The slider only displays a value; the player must not be able to drag it.
        slider.Interactable = false;
        // The zero size is a placeholder: the Stretch call below makes the rectangle follow its
        // parent, and the slider then takes it over as its fill.
        var fillImage = Image(go.Transform, "Fill", fill, Center, Vector2.Zero, Vector2.Zero);
        var fillRect = fillImage.GameObject.GetComponent<RectTransform>()!;
        fillRect.Stretch();
        var handleRect = Rect(go.Transform, "Handle", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(40f, 40f), Center);
        slider.FillRect = fillRect;
        slider.HandleRect = handleRect;
        slider.Value = 0f;
        // Handed back so the caller can attach its own marks, which then follow the slider's
        // value.
        handle = handleRect.Transform;
        return slider;
    }

    /// <summary>
    /// Builds two badges of equal size in the same spot, a gold one for leading and a dark one for
    /// any other place, so changing state means switching one off and the other on. The animator
    /// sits on their shared parent and pops whichever is visible.
    /// </summary>
    private static void BuildPlace(Transform panel, ScoreManager score)
    {
        // Top right under the settings gear: the centre of the top edge is where the tube ahead meets the horizon.
        var size = new Vector2(220f, 106f);
        var place = Rect(panel, "PlayerPos", TopRight, new Vector2(-150f, -200f), size);
        var anim = place.GameObject.AddComponent<Animator>();
        // The second argument is the state name that has to be played to trigger the pop; the
        // first merely names the controller.
        anim.Controller = PopController("PlayerPosAnim", "PlayerPos", 0.35f, 1.45f);
        score.PlayerPosAnim = anim;

        var leading = Image(place.Transform, "Leading", GoldColor, Center, Vector2.Zero, size, "rounded");
        var leadingText = Text(leading.Transform, "Text", "1st", 74f, Center, Vector2.Zero, size, bold: true, color: PanelColor);
        var behind = Image(place.Transform, "Behind", PanelColor, Center, Vector2.Zero, size, "rounded");
        var behindText = Text(behind.Transform, "Text", "1st", 74f, Center, Vector2.Zero, size, bold: true);
        // Containers and texts are parallel arrays: index 0 is the leading badge, index 1 the
        // other. Reordering one without the other would put the text in the hidden badge.
        score.PlayerPosContainers = new[] { leading.GameObject, behind.GameObject };
        score.PlayerPosTexts = new[] { leadingText, behindText };
        // Starts with the dark badge showing, the same opening state as the hidden crown on the
        // progress bar.
        leading.GameObject.SetActive(false);
    }

    /// <summary>
    /// The animator is on the box itself, so star, caption and number pop together when the kill
    /// state plays.
    /// </summary>
    private static void BuildKillCounter(Transform panel, ScoreManager score, RaceTexts texts)
    {
        var box = Image(panel, "KillCounter", PanelColor, TopLeft, new Vector2(30f, -200f), new Vector2(200f, 110f), "rounded");
        var anim = box.GameObject.AddComponent<Animator>();
        anim.Controller = PopController("KilledScoreAnim", "KilledScoreAnim", 0.35f, 1.35f);
        score.KilledScoreAnim = anim;
        Image(box.Transform, "Star", AccentColor, new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(64f, 64f), RaceIcons.Star, new Vector2(0f, 0.5f));
        // Shares the star's anchor, offset and size so that the word is printed across the star;
        // move or resize the two together.
        Text(box.Transform, "Caption", texts.kills, 26f, new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(64f, 64f), bold: true, color: PanelColor,
            pivot: new Vector2(0f, 0.5f));
        // Anchored and aligned to the right edge, so a longer number grows leftwards, towards the
        // star, and not out of the box.
        score.KillsAmount = Text(box.Transform, "KillsAmount", "0", 60f, new Vector2(1f, 0.5f), new Vector2(-16f, 0f), new Vector2(110f, 90f),
            TextAlignment.MiddleRight, bold: true, pivot: new Vector2(1f, 0.5f));
    }

    private static void BuildPopups(Transform panel, ScoreManager score)
    {
        // The two coin pop-ups share this controller. The kill pop-up has no coin child, so it
        // gets a controller whose clip has no coin track.
        var withCoin = PopupController(true);
        score.KillTextContainer = Popup(panel, "KillTextContainer", PopupController(false), AccentColor, null, out var kill);
        score.KillTexts = kill;
        score.BonusCoinsContainer = Popup(panel, "BonusCoinsContainer", withCoin, GoldColor, RaceIcons.Coin, out var bonus);
        score.BonusCoinsTexts = bonus;
        score.FullFlipTextContainer = Popup(panel, "FullFlipTextContainer", withCoin, GoodColor, RaceIcons.Coin, out var flip);
        score.FullFlipTexts = flip;
        // The lookup depends on Popup naming its icon "Coin", which it does only when given an
        // icon. Passing null for the flip pop-up would make this line throw.
        score.FullFlipCoin = score.FullFlipTextContainer.Transform.Find("Coin")!.GameObject;
    }

    // A pop-up: a shadowed text (the shadow first, both get the same string), an optional coin, and an animator
    // that pops it in and fades it out each time it is switched on.
    private static GameObject Popup(Transform panel, string name, AnimatorController controller, Color color, string? icon, out Text[] texts)
    {
        // The -330 here is also the starting height in PopupController's drift curve. That curve
        // sets the absolute position, so a new height must be entered in both places or the pop-up
        // will jump when it plays.
        var rect = Rect(panel, name, Top, new Vector2(0f, -330f), new Vector2(720f, 130f));
        texts = new[]
        {
            Text(rect.Transform, "Shadow", "", 92f, Center, new Vector2(5f, -5f), new Vector2(640f, 130f), bold: true, color: ShadeColor),
            Text(rect.Transform, "Text", "", 92f, Center, Vector2.Zero, new Vector2(640f, 130f), bold: true, color: color),
        };
        if (icon != null) Image(rect.Transform, "Coin", Color.White, new Vector2(1f, 0.5f), new Vector2(-10f, 0f), new Vector2(84f, 84f), icon, new Vector2(1f, 0.5f));
        // The controller's tracks look for children called "Shadow", "Text" and "Coin", so the
        // names given above cannot change alone.
        rect.GameObject.AddComponent<Animator>().Controller = controller;
        rect.GameObject.SetActive(false);
        return rect.GameObject;
    }

    /// <summary>
    /// Builds the combo meter at the right edge, with the fever button laid over it. Container and
    /// button are hidden separately: showing the meter does not reveal the button, which has to be
    /// switched on by itself.
    /// </summary>
    private static void BuildKillCombo(Transform panel, ScoreManager score, RaceTexts texts)
    {
        var container = Rect(panel, "KillComboSliderContainer", new Vector2(1f, 0.5f), new Vector2(-36f, 40f), new Vector2(150f, 560f));
        score.KillComboSliderContainer = container.GameObject;

        var track = Image(container.Transform, "KillComboSlider", ShadeColor, Top, new Vector2(0f, -60f), new Vector2(70f, 440f), pivot: Top);
        var slider = track.GameObject.AddComponent<Slider>();
        slider.Interactable = false;
        slider.Direction = SliderDirection.BottomToTop;
        var fill = Image(track.Transform, "Fill", AccentColor, Center, Vector2.Zero, Vector2.Zero);
        var fillRect = fill.GameObject.GetComponent<RectTransform>()!;
        // The 8-unit margins leave a shaded rim around the fill, about 54 by 424 units of the 70
        // by 440 track at full value.
        fillRect.Stretch(8f, 8f, 8f, 8f);
        slider.FillRect = fillRect;
        slider.Value = 0f;
        score.KillComboSlider = slider;
        Text(container.Transform, "Caption", texts.combo, 30f, Top, Vector2.Zero, new Vector2(150f, 50f), bold: true, color: AccentColor);

        // The button is wider than its container, so it is shifted left. Its centre at -50 and
        // half width of 120 put its right edge at 70, inside the container's 75, and the overhang
        // goes towards the middle of the screen.
        var fever = Button(container.Transform, "FeverBtn", texts.fever, Center, new Vector2(-50f, -20f), new Vector2(240f, 150f), score.DoFever, AccentColor,
            fontSize: 54f);
        score.FeverBtn = fever;
        fever.GameObject.SetActive(false);
        container.GameObject.SetActive(false);
    }

    /// <summary>The coin balance in the top-left corner of the menu.</summary>
    public static void BuildMenuBalance(Transform menu, ScoreManager score)
    {
        var box = Image(menu, "MenuCoins", PanelColor, TopLeft, new Vector2(30f, -30f), new Vector2(250f, 90f), "rounded");
        Image(box.Transform, "Coin", Color.White, new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(66f, 66f), RaceIcons.Coin, new Vector2(0f, 0.5f));
        // The "0" stands until the score manager writes the real balance through this field.
        score.MenuCoinsText = Text(box.Transform, "MenuCoinsText", "0", 52f, new Vector2(1f, 0.5f), new Vector2(-18f, 0f), new Vector2(160f, 80f),
            TextAlignment.MiddleRight, bold: true, pivot: new Vector2(1f, 0.5f));
    }

    // ---- finish panel ----

    /// <summary>
    /// The finish table (the race data's number of rows), the victory ribbon, the balance and the two collect controls
    /// on <paramref name="panel"/> (the race-completed screen), wired into the race and score managers.
    /// </summary>
    public static void BuildFinishPanel(Transform panel, Canvas canvas, RaceManager race, ScoreManager score, RaceData data)
    {
        var texts = data.texts;
        var ribbon = Image(panel, "VictoryLenta", GoldColor, Center, new Vector2(0f, 285f), new Vector2(760f, 104f), RaceIcons.Ribbon);
        Text(ribbon.Transform, "Text", texts.victory, 64f, Center, Vector2.Zero, new Vector2(700f, 104f), bold: true, color: PanelColor);
        // The race manager receives the ribbon switched off and has to turn it on, so a finish
        // without a victory needs no extra step.
        race.VictoryLenta = ribbon.GameObject;
        ribbon.GameObject.SetActive(false);

        // The outer rectangle is sized by the layout; the inner one grows in as the screen shows.
        var tableBox = Rect(panel, "FinishTable", Center, new Vector2(0f, 80f), new Vector2(TableWidth, TableHeaderHeight + TableRowsHeight), Top);
        var table = Rect(tableBox.Transform, "FinishTableContent", Top, Vector2.Zero, new Vector2(TableWidth, TableHeaderHeight + TableRowsHeight));
        // The animator goes on the inner rectangle because its clip scales the object it sits on;
        // on the outer one it would interfere with the size the layout sets.
        var anim = table.GameObject.AddComponent<Animator>();
        anim.Controller = ShowController();
        race.raceFinishedPanelAnim = anim;

        // The header's columns repeat the offsets used in FinishRow: 96 from the left for the
        // name, -190 and -20 from the right for kills and coins. Change them in both places or the
        // captions drift off their columns.
        var header = Rect(table.Transform, "Header", Top, Vector2.Zero, new Vector2(TableWidth, TableHeaderHeight));
        Text(header.Transform, "Racer", texts.racerColumn, 28f, new Vector2(0f, 0.5f), new Vector2(96f, 0f), new Vector2(360f, 40f), TextAlignment.MiddleLeft,
            bold: true, color: SoftTextColor, pivot: new Vector2(0f, 0.5f));
        Text(header.Transform, "Kills", texts.killsColumn, 28f, new Vector2(1f, 0.5f), new Vector2(-190f, 0f), new Vector2(120f, 40f), bold: true,
            color: SoftTextColor, pivot: new Vector2(1f, 0.5f));
        Text(header.Transform, "Coins", texts.coinsColumn, 28f, new Vector2(1f, 0.5f), new Vector2(-20f, 0f), new Vector2(150f, 40f), TextAlignment.MiddleRight,
            bold: true, color: SoftTextColor, pivot: new Vector2(1f, 0.5f));

        // The row count divides a fixed height, so more rows means thinner ones. With 8 rows the
        // pitch is 392 / 8 = 49 and a row is 46 high, leaving a gap of 3. Zero rows gives an
        // infinite pitch, but the loop does not run and the table stays empty; a negative count
        // throws when the array is created.
        int n = data.finishTableRows;
        float pitch = TableRowsHeight / n;
        float rowHeight = pitch - 3f;
        var rows = new LeaderBoardPosUI[n];
        for (int i = 0; i < n; i++)
        {
            // Slots start below the 44-unit header and step down by the pitch: with 8 rows, index
            // 2 sits at -(44 + 2 * 49) = -142. Object names count from 1, array indexes from 0.
            var slot = Rect(table.Transform, "Row" + (i + 1), Top, new Vector2(0f, -TableHeaderHeight - i * pitch), new Vector2(TableWidth, rowHeight));
            rows[i] = FinishRow(slot.Transform, i, rowHeight, data);
        }
        // The array is in finishing order, index 0 being first place, and each row's place label
        // is already fixed to match.
        race.leaderBoardPosUIs = rows;

        var balance = Image(panel, "FinishBalance", PanelColor, Bottom, Vector2.Zero, new Vector2(300f, 84f), "rounded");
        Image(balance.Transform, "Coin", Color.White, new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(64f, 64f), RaceIcons.Coin, new Vector2(0f, 0.5f));
        score.FinishedPanelTotalCoinsText = Text(balance.Transform, "FinishedPanelTotalCoinsText", "0", 52f, new Vector2(1f, 0.5f), new Vector2(-18f, 0f),
            new Vector2(210f, 80f), TextAlignment.MiddleRight, bold: true, pivot: new Vector2(1f, 0.5f));

        // Finds the coin picture created just above, which is the spot the reward icons fly to. It
        // relies on that child's name and must come after it.
        var balanceCoin = balance.Transform.Find("Coin")!.GameObject.GetComponent<RectTransform>()!;
        score.coinFinishRewardContainer = BuildFinishReward(panel, balanceCoin, score, data.finishReward);

        // The container is 880 wide for two buttons of 420, which leaves 40 units between them
        // when they stand side by side.
        var collect = Rect(panel, "FinishCollect", Bottom, Vector2.Zero, new Vector2(880f, 140f));
        var plain = Button(collect.Transform, "CollectBtn", texts.collect, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(420f, 140f),
            score.FinishCollectPlainClicked, ButtonColor, fontSize: 54f);
        // The built-in label is left empty because this button gets a play icon and its own text,
        // shifted 30 units right to make room for the icon.
        var video = Button(collect.Transform, "CollectRVBtn", "", new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(420f, 140f), score.FinishCollectClickedRV,
            GoodColor);
        Image(video.Transform, "Play", Color.White, new Vector2(0f, 0.5f), new Vector2(24f, 0f), new Vector2(60f, 60f), RaceIcons.Play, new Vector2(0f, 0.5f));
        Text(video.Transform, "Label", texts.collectWithVideo, 50f, Center, new Vector2(30f, 0f), new Vector2(330f, 140f), bold: true);
        // Only one of the two shows at a time; pressing it hides both.
        var choice = collect.GameObject.AddComponent<CollectButtons>();
        choice.m_CollectBtn = plain;
        choice.m_CollectAndRVBtn = video;
        // Each button now has two handlers: the score manager's, given when it was created, and
        // this one, which deals with the visibility of the pair.
        plain.OnClick.AddListener(choice.OnButtonClicked);
        video.OnClick.AddListener(choice.OnButtonClicked);
        score.FinishCollectContainer = collect.GameObject;
        score.FinishCollectBtn = plain;
        score.FinishCollectRVBtn = video;
        // Hidden until the score manager shows the container it was given above, so nothing can be
        // collected while the race is still running.
        collect.GameObject.SetActive(false);

        // Added last because it needs the finished rectangles. It gets the outer table box, not
        // the animated inner one, so positioning does not clash with the grow-in.
        var layout = panel.GameObject.AddComponent<FinishPanelLayout>();
        layout.canvas = canvas;
        layout.collect = collect;
        layout.collectPlain = plain.GameObject.GetComponent<RectTransform>()!;
        layout.collectVideo = video.GameObject.GetComponent<RectTransform>()!;
        layout.balance = balance.GameObject.GetComponent<RectTransform>()!;
        layout.table = tableBox;
    }

    /// <summary>
    /// The finish burst on <paramref name="panel"/>: a hidden container of coin icons that fly into
    /// <paramref name="balanceCoin"/> (the balance's coin) and count <paramref name="score"/>'s balance up.
    /// </summary>
    public static CoinFinishRewardContainer BuildFinishReward(Transform panel, RectTransform balanceCoin, ScoreManager score, FinishRewardData data)
    {
        // The container is the size of one icon and sits at the panel's centre, which makes that
        // the common starting point of the burst.
        var rect = Rect(panel, "coinFinishRewardContainer", Center, Vector2.Zero, new Vector2(data.iconSize, data.iconSize));
        var container = rect.GameObject.AddComponent<CoinFinishRewardContainer>();
        container.rectTransform = rect;
        container.deltaAngleError = data.deltaAngleError;
        // Both curves are built once and shared by the icons, so changing a curve through one icon
        // would change it for the others.
        var explode = Curve(data.ExplodeSpeedCurve);
        var collect = Curve(data.FinalCollectCurve);
        container.coinFinishRewards = new CoinFinishReward[data.icons];
        for (int i = 0; i < data.icons; i++)
        {
            var image = Image(rect.Transform, "CoinFinishReward" + i, Color.White, Center, Vector2.Zero, new Vector2(data.iconSize, data.iconSize), RaceIcons.Coin);
            // The coins fly over the finish screen's buttons; without this they could catch
            // presses meant for the controls beneath them.
            image.RaycastTarget = false;
            var icon = image.GameObject.AddComponent<CoinFinishReward>();
            icon.rectTransform = image.GameObject.GetComponent<RectTransform>()!;
            icon.maxMinExplodeDistance = data.maxMinExplodeDistance;
            icon.ExplodeSpeedCurve = explode;
            icon.ExplodeDuration = data.ExplodeDuration;
            icon.CollectDuration = data.CollectDuration;
            icon.FinalCollectCurve = collect;
            // Despite its name this is a position, the rectangle of the balance's coin, and not an
            // amount.
            icon.TotalCoins = balanceCoin;
            icon.scoreManager = score;
            // Icons are hidden one by one as well as through their container, so showing the
            // container alone displays nothing; an icon must also be switched on itself.
            image.GameObject.SetActive(false);
            container.coinFinishRewards[i] = icon;
        }
        rect.GameObject.SetActive(false);
        return container;
    }

    /// <summary>
    /// Converts stored keys to a curve in list order, without sorting: X is the time, Y the value,
    /// and Z and W pass on as the keyframe's third and fourth arguments. An empty list gives a
    /// curve with no keys.
    /// </summary>
    private static AnimationCurve Curve(List<Vector4> keys)
    {
        var frames = new Keyframe[keys.Count];
        for (int i = 0; i < keys.Count; i++) frames[i] = new Keyframe(keys[i].X, keys[i].Y, keys[i].Z, keys[i].W);
        return new AnimationCurve(frames);
    }

    // One row: highlight, place, nickname, most-kills marker, kills, coins. The row itself pulses; its slot is the
    // node the finish coins fly from.
    private static LeaderBoardPosUI FinishRow(Transform slot, int index, float height, RaceData data)
    {
        // The same size as its slot and centred in it, so a pulse scales the row about its middle
        // while the slot keeps still.
        var rowRect = Rect(slot, "LeaderBoardPosUI", Center, Vector2.Zero, new Vector2(TableWidth, height));
        var row = rowRect.Transform;
        var back = Image(row, "Back", RowColor, Center, Vector2.Zero, Vector2.Zero, "rounded");
        back.GameObject.GetComponent<RectTransform>()!.Stretch();
        var outline = Image(row, "PlayerOutlineBG", PlayerRowColor, Center, Vector2.Zero, Vector2.Zero, "rounded");
        // Negative margins push the highlight 4 units past the sides and 3 past the top and
        // bottom, which just fills the 3-unit gap to the neighbouring rows.
        outline.GameObject.GetComponent<RectTransform>()!.Stretch(-4f, -3f, -4f, -3f);

        // Text shrinks with the row but stops growing at 40: a 46-unit row gets about 33, and the
        // cap applies from a height of about 56.
        float font = MathF.Min(40f, height * 0.72f);
        var placeColor = index < 3 ? GoldColor : SoftTextColor;
        // The place is written once from the row index and is not handed to the row component,
        // since a row stands for a place while the racer shown in it varies.
        Text(row, "Place", RacePlaces.Text(index), font, new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(80f, height), TextAlignment.MiddleLeft,
            bold: true, color: placeColor, pivot: new Vector2(0f, 0.5f));
        var nick = Text(row, "Nickname", "", font, new Vector2(0f, 0.5f), new Vector2(96f, 0f), new Vector2(330f, height), TextAlignment.MiddleLeft,
            bold: true, pivot: new Vector2(0f, 0.5f));

        var maxKills = Image(row, "MaxKillsContainer", LeaderColor, new Vector2(1f, 0.5f), new Vector2(-320f, 0f), new Vector2(120f, height - 8f), "rounded",
            new Vector2(1f, 0.5f));
        Text(maxKills.Transform, "Text", data.texts.mostKills, MathF.Min(24f, height * 0.45f), Center, Vector2.Zero, new Vector2(116f, height - 8f), bold: true);
        // Hidden by default, so the marker has to be switched on for the racer it applies to.
        maxKills.GameObject.SetActive(false);

        var kills = Text(row, "KillsAmount", "x0", font, new Vector2(1f, 0.5f), new Vector2(-190f, 0f), new Vector2(120f, height), bold: true,
            pivot: new Vector2(1f, 0.5f));
        // Sits between the two numbers. In the 780-unit row the kills end at 590 and the coin's
        // right edge is at 632; in a 46-unit row the coin is about 32 wide, so it starts near 600.
        Image(row, "Coin", Color.White, new Vector2(1f, 0.5f), new Vector2(-148f, 0f), new Vector2(height * 0.7f, height * 0.7f), RaceIcons.Coin,
            new Vector2(1f, 0.5f));
        var coins = Text(row, "CoinsAmount", "0", font, new Vector2(1f, 0.5f), new Vector2(-20f, 0f), new Vector2(130f, height), TextAlignment.MiddleRight,
            bold: true, color: GoldColor, pivot: new Vector2(1f, 0.5f));

        var ui = rowRect.GameObject.AddComponent<LeaderBoardPosUI>();
        ui.Nickname = nick;
        ui.CoinsAmount = coins;
        ui.KillsAmount = kills;
        ui.PlayerOutlineBG = outline.GameObject;
        ui.MaxKillsContainer = maxKills.GameObject;
        ui.PlayerAnimateSpeed = data.PlayerAnimateSpeed;
        // Off until the row turns out to be the player's; the other rows keep just their faint
        // background.
        outline.GameObject.SetActive(false);
        return ui;
    }

    // ---- animations ----

    // An idle state and a pop: the object's scale from `peak` down past 1 and back to 1 in `seconds`.
    private static AnimatorController PopController(string name, string state, float seconds, float peak)
    {
        var c = new AnimatorController(name);
        // Idle has no clip, so it leaves the scale alone; the pop happens when the other state is
        // played by name.
        c.AddState("Idle");
        var pop = c.AddState(state, seconds);
        // The empty path means the animator's own object. For the place badge (0.35 s, peak 1.45)
        // the scale starts at 1.45, dips to 0.94 at 0.21 s and settles at 1 at 0.35 s. Ending on 1
        // matters, or the element would stay resized.
        pop.Clip = new AnimationClip().Add("", AnimatedProperty.Scale,
            new AnimationCurve(new Keyframe(0f, peak), new Keyframe(seconds * 0.6f, 0.94f), new Keyframe(seconds, 1f)));
        return c;
    }

    // A bonus pop-up: pops in, drifts up, then its texts (and coin) fade out; the state holds its end.
    private static AnimatorController PopupController(bool withCoin)
    {
        var c = new AnimatorController(withCoin ? "CoinPopup" : "KillPopup");
        var show = c.AddState("Popup", 1.5f);
        // Fully visible for 1.1 s, then gone over the last 0.4 s. Shadow, text and coin share the
        // curve so that they vanish together.
        var fade = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(1.1f, 1f), new Keyframe(1.5f, 0f));
        // The scale overshoots to 1.18 and is back at 1 by 0.24 s, while the height climbs 40
        // units, from -330 to -290, over the full 1.5 s.
        var clip = new AnimationClip()
            .Add("", AnimatedProperty.Scale, new AnimationCurve(new Keyframe(0f, 0.4f), new Keyframe(0.12f, 1.18f), new Keyframe(0.24f, 1f), new Keyframe(1.5f, 1f)))
            .Add("", AnimatedProperty.AnchoredPositionY, new AnimationCurve(new Keyframe(0f, -330f), new Keyframe(1.5f, -290f)))
            .Add("Shadow", AnimatedProperty.Alpha, fade)
            .Add("Text", AnimatedProperty.Alpha, fade);
        // Added only for pop-ups built with an icon, so the clip does not name a child that is
        // absent.
        if (withCoin) clip.Add("Coin", AnimatedProperty.Alpha, fade);
        show.Clip = clip;
        return c;
    }

    // The finish table grows in when the race-completed screen shows.
    private static AnimatorController ShowController()
    {
        var c = new AnimatorController("FinishPanel");
        var show = c.AddState("Show", 0.45f);
        // Grows from 0.82 past full size to 1.04 at 0.3 s and ends at exactly 1, so the table
        // finishes at the size the layout gave it.
        show.Clip = new AnimationClip().Add("", AnimatedProperty.Scale,
            new AnimationCurve(new Keyframe(0f, 0.82f), new Keyframe(0.3f, 1.04f), new Keyframe(0.45f, 1f)));
        return c;
    }
}
