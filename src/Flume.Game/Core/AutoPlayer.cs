using System.Numerics;
using Flume.Engine;
using Flume.Engine.UI;
using Flume.Game.Data;

namespace Flume.Game.Core;

/// <summary>
/// Plays the game as a person would, only through the real controls: it presses the start, revive and
/// continue buttons by pointer events on their rectangles (and, in a race, the fever button as soon as it shows), and steers with pointer drags on the touch surface,
/// mostly keeping near the bottom of the tube, now and then lifting the finger or flicking fast enough to throw
/// the racer out. Between races it now and then visits the skin shop (<see cref="AutoShopper"/>). Every choice comes
/// from the world's seeded random source, so a seed replays the same game.
/// </summary>
public sealed class AutoPlayer : Behaviour
{
    /// <summary>How it plays (level data).</summary>
    public AutoPlayData settings = new();

    public Button startButton = null!;
    public Button reviveButton = null!;
    public Button gameOverContinueButton = null!;
    public Button raceCompletedContinueButton = null!;

    /// <summary>Its visits to the skin shop between races.</summary>
    public AutoShopper shopper = new();

    /// <summary>The fever button of the in-race display, when the scene has one.</summary>
    public Button? feverButton;

    /// <summary>The full-screen touch surface it drags on.</summary>
    public RectTransform touchSurface = null!;

    /// <summary>Races it has started.</summary>
    public int RacesStarted { get; private set; }

    private enum Phase { Idle, Pressing, Steering }

    private readonly List<Button> _buttons = new();

    private Phase _phase;
    private Button? _planned;
    private float _actAt;
    private bool _reviveDecided;
    private bool _takeRevive;

    // Steering state: the finger's screen position and the aim angle (degrees from the bottom of the tube).
    private bool _fingerDown;
    private Vector2 _finger;
    private float _aim;
    private float _nextRetarget;
    private float _liftUntil;

    // A flick: first ride up the wall on side _flickSide, then swing fast for a few frames.
    private int _flickSide;
    private int _flickFramesLeft;

    protected override void Update()
    {
        var gm = GameManager.self;
        if (gm == null) return;
        float now = World.Time.Time;

        if (_phase == Phase.Pressing)
        {
            // The press went down last frame: release it over the same spot, which clicks.
            World.UI.QueuePointerUp(_finger);
            _phase = Phase.Idle;
            return;
        }

        if (IsRacing(gm))
        {
            if (PlanFeverPress(now)) return;
            Steer(now);
            return;
        }
        LiftFinger();
        if (!gm.GameOverPanel.ActiveInHierarchy) _reviveDecided = false;

        var target = ChooseButton(gm);
        if (target == null)
        {
            _planned = null;
            return;
        }
        if (_planned != target)
        {
            _planned = target;
            _actAt = now + World.Random.Range(settings.reactionMinSeconds, settings.reactionMaxSeconds);
            return;
        }
        if (now < _actAt) return;
        Press(target);
        shopper.Pressed(gm, target);
        if (target == startButton)
        {
            RacesStarted++;
            shopper.RaceStarted();
        }
        _planned = null;
    }

    // An armed fever button is pressed after a reaction time: the steering finger lifts, the press takes a frame.
    private bool PlanFeverPress(float now)
    {
        var fever = feverButton != null ? Usable(feverButton) : null;
        if (fever == null)
        {
            _planned = null;
            return false;
        }
        if (_planned != fever)
        {
            _planned = fever;
            _actAt = now + World.Random.Range(settings.reactionMinSeconds, settings.reactionMaxSeconds);
            return false;
        }
        if (now < _actAt) return false;
        LiftFinger();
        Press(fever);
        _planned = null;
        return true;
    }

    private static bool IsRacing(GameManager gm) =>
        gm.GameInitialized && GameManager.GameStarted && gm.TouchCanvas.ActiveInHierarchy && !gm.GameOverPanel.ActiveInHierarchy;

    private Button? ChooseButton(GameManager gm)
    {
        if (gm.LoadingCanvas.ActiveInHierarchy) return null;
        if (gm.GameOverPanel.ActiveInHierarchy)
        {
            if (reviveButton.GameObject.ActiveInHierarchy)
            {
                if (!_reviveDecided)
                {
                    _reviveDecided = true;
                    _takeRevive = World.Random.Chance(settings.reviveChance);
                }
                if (_takeRevive) return reviveButton;
            }
            return Usable(gameOverContinueButton);
        }
        if (UnlockedPopupButton(gm) is { } great) return great;
        if (gm.RaceCompletedPanel.ActiveInHierarchy) return FinishButton(gm) ?? Usable(raceCompletedContinueButton);
        if (shopper.Choose(gm, World.Random) is { } shopping) return shopping;
        if (gm.MenuCanvas.ActiveInHierarchy && !gm.GameInitialized && !gm.MapPanel.ActiveInHierarchy) return Usable(startButton);
        return null;
    }

    // The race-completed screen may ask for more before continue (the collect): press what it offers first.
    private Button? FinishButton(GameManager gm)
    {
        _buttons.Clear();
        gm.RaceCompletedPanel.GetComponentsInChildren(_buttons);
        for (int i = 0; i < _buttons.Count; i++)
        {
            var b = _buttons[i];
            if (b != raceCompletedContinueButton && b.IsInteractable()) return b;
        }
        return null;
    }

    // A newly unlocked environment pops up over the finish screen and waits for its button.
    private Button? UnlockedPopupButton(GameManager gm)
    {
        var environments = gm.environmentManager;
        if (!environments.Exists() || !environments.EnvironmentUnlockedPopupAnimator.Exists()) return null;
        _buttons.Clear();
        environments.EnvironmentUnlockedPopupAnimator.GameObject.GetComponentsInChildren(_buttons);
        for (int i = 0; i < _buttons.Count; i++)
            if (_buttons[i].IsInteractable()) return _buttons[i];
        return null;
    }

    private static Button? Usable(Button b) => b.GameObject.ActiveInHierarchy && b.IsInteractable() ? b : null;

    private void Press(Button button)
    {
        var rect = button.GetComponent<RectTransform>();
        if (rect == null) return;
        _finger = rect.GetScreenRect().Center;
        World.UI.QueuePointerDown(_finger);
        _phase = Phase.Pressing;
    }

    private void Steer(float now)
    {
        var ui = World.UI;
        float width = ui.ScreenWidth, height = ui.ScreenHeight;
        float pixelsPerDegree = PixelsPerDegree(width);

        if (now < _liftUntil) return;
        if (!_fingerDown)
        {
            // During a flick the finger goes down at the far edge, so the swing has the whole screen to cross.
            float x = _flickSide == 0 ? 0.5f : _flickSide > 0 ? 0.04f : 0.96f;
            _finger = new Vector2(width * x, height * 0.3f);
            ui.QueuePointerDown(_finger);
            _fingerDown = true;
            _phase = Phase.Steering;
            return;
        }

        float dt = World.Time.DeltaTime;
        if (_flickSide == 0 && World.Random.Chance(settings.liftChancePerSecond * dt))
        {
            LiftFinger();
            _liftUntil = now + settings.liftSeconds;
            return;
        }

        float degrees;
        if (_flickSide == 0 && World.Random.Chance(settings.flickChancePerSecond * dt))
        {
            _flickSide = World.Random.Chance(0.5f) ? 1 : -1;
            _flickFramesLeft = settings.flickFrames;
        }
        if (_flickSide != 0)
        {
            float angle = CurrentAngle();
            if (_flickFramesLeft < settings.flickFrames || angle * _flickSide >= settings.flickFromAngle)
            {
                // High on the wall: swing fast, faster than the racer's jump threshold, to throw it over the rim.
                // Without room for the whole swing, first put the finger down again at the far edge.
                float room = _flickSide > 0 ? width - _finger.X : _finger.X;
                if (_flickFramesLeft == settings.flickFrames && room < settings.flickFrames * settings.flickDegrees * pixelsPerDegree)
                {
                    LiftFinger();
                    return;
                }
                degrees = _flickSide * settings.flickDegrees;
                if (--_flickFramesLeft <= 0) _flickSide = 0;
            }
            else
            {
                degrees = Math.Clamp(_flickSide * settings.flickFromAngle - angle, -settings.maxDegreesPerFrame, settings.maxDegreesPerFrame);
            }
        }
        else
        {
            if (now >= _nextRetarget)
            {
                _aim = World.Random.Range(-settings.wanderDegrees, settings.wanderDegrees);
                _nextRetarget = now + World.Random.Range(settings.retargetMinSeconds, settings.retargetMaxSeconds);
            }
            float error = (ChasedRivalAngle() ?? _aim) - CurrentAngle();
            degrees = Math.Clamp(error, -settings.maxDegreesPerFrame, settings.maxDegreesPerFrame);
        }
        if (MathF.Abs(degrees) < 0.01f) return;

        var next = _finger + new Vector2(degrees * pixelsPerDegree, 0f);
        if (next.X < 0f || next.X > width)
        {
            // Out of room: lift and put the finger down again, as a person would.
            LiftFinger();
            return;
        }
        _finger = next;
        ui.QueuePointerDrag(_finger);
    }

    // In the fever mode knock-outs fill the combo: the angle of the nearest rival riding the tube just ahead, if any.
    private float? ChasedRivalAngle()
    {
        var gm = GameManager.self;
        if (GameManager.GameABMode != ABModes.Fever || settings.feverChaseMetres <= 0f || !gm.botManager.Exists()) return null;
        float own = gm.playerController.characterController.pathFollower.FollowerDistancePassed;
        float nearest = settings.feverChaseMetres;
        float? angle = null;
        var bots = gm.botManager.botControllers;
        for (int i = 0; i < bots.Count; i++)
        {
            var rival = bots[i].characterController;
            if (!rival.Exists() || rival.characterStatus != Racers.CharController.CharacterStatus.OnTube) continue;
            float ahead = rival.pathFollower.FollowerDistancePassed - own;
            if (ahead <= 0f || ahead > nearest) continue;
            nearest = ahead;
            angle = rival.GetCurrentRot();
        }
        return angle;
    }

    // The racer's angle from the bottom of the tube, as the player sees it.
    private static float CurrentAngle() => GameManager.self.playerController.characterController.GetCurrentRot();

    // The player control's own scale: pixels of horizontal drag per degree of control angle.
    private static float PixelsPerDegree(float screenWidth)
    {
        float k = GameManager.self.playerController.screenK;
        return k > 0f ? k : screenWidth / 100f;
    }

    private void LiftFinger()
    {
        if (!_fingerDown) return;
        World.UI.QueuePointerUp(_finger);
        _fingerDown = false;
        if (_phase == Phase.Steering) _phase = Phase.Idle;
    }
}
