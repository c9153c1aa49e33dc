using System.Numerics;
using SquadTrail.Platform;

namespace SquadTrail.Game;

/// <summary>
/// Plays the game through the same pointer a person uses: it presses the start panel, holds and
/// drags towards the finish round the walls, and presses the result panels' buttons. Each level's
/// end is reported through <see cref="LevelResults"/>, which also says when it stops; a win's money is
/// named once the next level has loaded, so it includes the chests' rewards. At the chest screen it
/// opens chests with its keys, takes the offer of three more and opens three more.
/// On the way it fetches what lies near its way (<see cref="Errands"/>), and while an enemy in sight is
/// close it lifts the finger and lets the squad fire, for a while at most, so that a foe that keeps its
/// distance does not hold it for good.
/// </summary>
public sealed class AutoPlayer : IPointerDriver
{
    public const float LevelTimeout = LevelResults.LevelTimeout;
    private const float Clearance = 0.9f;
    private const float DragFraction = 0.12f;
    /// <summary>A box whose top is lower than this is ground to walk on, not an obstacle.</summary>
    private const float StepHeight = 0.2f;
    private const float ButtonPause = 0.4f;
    private const float ReadingTime = 1.2f;
    /// <summary>An enemy in sight nearer than this is fought standing.</summary>
    public const float FightRange = 10f;
    /// <summary>
    /// A live gun leader ahead and nearer than this is not walked up to: it engages only nearer still,
    /// so from here the squad fires at it before it comes on.
    /// </summary>
    public const float HoldBackRange = 9f;
    /// <summary>The longest stand against one spell of enemies, then a walk on before standing again.</summary>
    public const float LongestStand = 6f;
    public const float WalkOnTime = 2f;
    /// <summary>Between two clicks on the chest screen: its panels slide for up to 0.7 s, the offer's button for 0.5 s.</summary>
    private const float ChestPause = 1f;
    /// <summary>How long a result panel's pressed button is given to take effect before it is pressed again.</summary>
    private const float PanelRetry = 2f;

    private readonly LevelResults _results;
    private readonly List<Footprint> _walls = new();
    private readonly DetourPlanner _planner = new(Clearance);
    private readonly Errands _errands = new();
    private readonly List<Enemy> _enemies = new();
    private int _sceneLoad = -1;
    private double _standSince = double.NaN;
    private double _walkOnUntil = double.NegativeInfinity;
    private int _wallsForLoad = -1;
    private Phase _phase;
    private double _phaseSince;
    private Vector2 _holdAnchor;
    private double _chestClickedAt;
    private int _chestsForLoad = -1;
    private int _panelPressedForLoad = -1;
    private double _panelPressedAt;

    public AutoPlayer(int levelsToPlay, Action<string> report) => _results = new LevelResults(levelsToPlay, report);

    private enum Phase
    {
        Playing,
        PressingButton,
        ReleasingButton,
    }

    public int LevelsToPlay => _results.LevelsToPlay;

    public int Results => _results.Results;

    public bool Done => _results.Done;

    /// <summary>The run failed: a level ran past the time-out, or there was no level to play.</summary>
    public bool Stuck => _results.Stuck;

    public void FeedPointer(Engine engine, Vector2 mousePosition, bool mouseHeld)
    {
        var input = engine.Input;
        _results.Watch(engine);
        var ui = engine.Instance<GameUI>();
        var player = engine.Instance<Player>();
        if (Done || ui is null || player is null || engine.Instance<GameController>() is null)
        {
            input.FeedPointer(input.PointerPosition, false);
            return;
        }
        // Exact game time: the clock stands further on after earlier levels, and a float would round their waits differently.
        double now = engine.Time.TimeExact;
        switch (_phase)
        {
            case Phase.PressingButton:
                if (now - _phaseSince >= ButtonPause) Enter(Phase.ReleasingButton, now);
                input.FeedPointer(input.PointerPosition, true);
                return;
            case Phase.ReleasingButton:
                _phase = Phase.Playing;
                input.FeedPointer(input.PointerPosition, false);
                return;
        }
        if (ui.ChestWindow is { IsShown: true } chests)
        {
            OpenChests(chests, engine, now);
            return;
        }
        if (engine.Instance<NewLevelsOffer>() is { IsShown: true, DeclineButton: { } decline })
        {
            // The automatic player plays the levels its run was given: it says no, and the switch stays as the run set it.
            Press(decline.GameObject, input, now);
            return;
        }
        var panel = ui.WinPanel is { ActiveInHierarchy: true } win ? win : ui.LosePanel is { ActiveInHierarchy: true } lose ? lose : null;
        if (panel is not null)
        {
            PressButtonIn(panel, engine, now);
            return;
        }
        if (ui.LevelEndTime is not null)
        {
            // The level has ended; wait for its panel with the pointer up.
            input.FeedPointer(input.PointerPosition, false);
            return;
        }
        if (_sceneLoad != engine.Scenes.LoadCount) NewScene(engine);
        if (ShouldStand(ui, player, now))
        {
            input.FeedPointer(input.PointerPosition, false);
            return;
        }
        Steer(engine, ui, player);
    }

    /// <summary>Whether to stand and let the squad fire: an enemy in sight and near, within the stand's time.</summary>
    private bool ShouldStand(GameUI ui, Player player, double now)
    {
        if (ui.StartPanel is { ActiveInHierarchy: true } || now < _walkOnUntil)
        {
            _standSince = double.NaN;
            return false;
        }
        var target = player.Engine.Instance<EnemiesSearcher>()?.ClosestEnemy;
        bool near = target is not null && GameObject.Exists(target)
            && Vector3.DistanceSquared(target.Transform.Position, player.Transform.Position) < FightRange * FightRange;
        if (!near && !GunAhead(player))
        {
            _standSince = double.NaN;
            return false;
        }
        if (double.IsNaN(_standSince)) _standSince = now;
        if (now - _standSince <= LongestStand) return true;
        _standSince = double.NaN;
        _walkOnUntil = now + WalkOnTime;
        return false;
    }

    /// <summary>Whether a live gun leader stands ahead within <see cref="HoldBackRange"/>, seen by the squad or not.</summary>
    private bool GunAhead(Player player)
    {
        var at = player.Transform.Position;
        foreach (var enemy in _enemies)
        {
            if (!Component.Exists(enemy) || enemy.State == States.Death || enemy.AttackType != EnemyAttackType.Gun) continue;
            var offset = enemy.Transform.Position - at;
            if (offset.Z > -Errands.Behind && offset.LengthSquared() < HoldBackRange * HoldBackRange) return true;
        }
        return false;
    }

    /// <summary>
    /// A scene has loaded since the last look: its enemy leaders are read once, and a stand or walk-on
    /// of the level before says nothing about this one.
    /// </summary>
    private void NewScene(Engine engine)
    {
        _sceneLoad = engine.Scenes.LoadCount;
        _enemies.Clear();
        engine.FindAll(_enemies);
        _standSince = double.NaN;
        _walkOnUntil = double.NegativeInfinity;
    }

    private void Steer(Engine engine, GameUI ui, Player player)
    {
        var input = engine.Input;
        // A finger that is up (lifted to press a button, or a release the game has not seen yet) goes down afresh.
        if (!ui.IsPlayerHolding || !input.PointerHeld)
        {
            // Put the finger down: on the start panel while it shows, else on the steering surface.
            var press = ui.StartPanel is { ActiveInHierarchy: true } start && ScreenCentre(start, input) is { } centre
                ? centre
                : KeyboardJoystick.PressPoint * new Vector2(input.ScreenWidth, input.ScreenHeight);
            _holdAnchor = press;
            input.FeedPointer(press, true);
            return;
        }
        var finish = engine.Instance<FinishZone>();
        if (finish is null)
        {
            input.FeedPointer(_holdAnchor, true);
            return;
        }
        var position = player.Transform.Position;
        var finishPosition = finish.Transform.Position;
        var from = new Vector2(position.X, position.Z);
        var goal = new Vector2(finishPosition.X, finishPosition.Z);
        RefreshWalls(engine, from, goal);
        _errands.Refresh(engine);
        var waypoint = _planner.NextWaypoint(from, _errands.Next(from) ?? goal);
        var direction = waypoint - from;
        var drag = direction.LengthSquared() < 1e-6f ? Vector2.Zero : Vector2.Normalize(direction) * DragFraction * input.ScreenWidth;
        input.FeedPointer(_holdAnchor + drag, true);
    }

    private void PressButtonIn(GameObject panel, Engine engine, double now)
    {
        var input = engine.Input;
        // Leave the panel up for a moment, as a person would read it.
        if (now - _results.PanelSeenAt < ReadingTime)
        {
            input.FeedPointer(input.PointerPosition, false);
            return;
        }
        // A click asks for a scene that loads only at the start of the next frame; a second press
        // meanwhile would land on the new scene (its start panel) instead.
        bool pressedAlready = _panelPressedForLoad == engine.Scenes.LoadCount && now - _panelPressedAt < PanelRetry;
        var button = panel.GetComponentInChildren<UIButton>();
        if (button is null || pressedAlready)
        {
            input.FeedPointer(input.PointerPosition, false);
            return;
        }
        if (!Press(button.GameObject, input, now)) return;
        _panelPressedForLoad = engine.Scenes.LoadCount;
        _panelPressedAt = now;
    }

    /// <summary>Opens the first closed chest while a key is left, takes the offer of three more, then waits for the screen to hide.</summary>
    private void OpenChests(ChestWindow chests, Engine engine, double now)
    {
        var input = engine.Input;
        // The screen's first moments are its panels sliding in: wait as after a click.
        if (_chestsForLoad != engine.Scenes.LoadCount)
        {
            _chestsForLoad = engine.Scenes.LoadCount;
            _chestClickedAt = now;
        }
        GameObject? target = null;
        if (now - _chestClickedAt >= ChestPause)
        {
            if (chests.IsOffering) target = chests.ThreeKeysButton;
            else if (chests.KeysCount > 0) target = FirstClosedChest(chests);
        }
        if (target is null)
        {
            input.FeedPointer(input.PointerPosition, false);
            return;
        }
        if (Press(target, input, now)) _chestClickedAt = now;
    }

    private static GameObject? FirstClosedChest(ChestWindow chests)
    {
        for (int i = 0; i < ChestWindow.ChestCount; i++)
        {
            if (!chests.IsOpened(i)) return chests.Chest(i);
        }
        return null;
    }

    /// <summary>Puts the finger down on an element (the release follows after a pause); false when it is not on screen.</summary>
    private bool Press(GameObject element, InputState input, double now)
    {
        if (ScreenCentre(element, input) is not { } centre)
        {
            input.FeedPointer(input.PointerPosition, false);
            return false;
        }
        // Lift any finger first, so the button sees a fresh press.
        if (input.PointerHeld)
        {
            input.FeedPointer(centre, false);
            return false;
        }
        input.FeedPointer(centre, true);
        // Wherever a finger goes down is the joystick's centre if the press ends up starting a hold
        // (a scene that loads under the finger can put a steering surface there).
        _holdAnchor = centre;
        Enter(Phase.PressingButton, now);
        return true;
    }

    private void Enter(Phase phase, double now)
    {
        _phase = phase;
        _phaseSince = now;
    }

    /// <summary>Where an element of a screen canvas lies on the screen, in pixels from the bottom left.</summary>
    private static Vector2? ScreenCentre(GameObject element, InputState input)
    {
        Canvas? canvas = null;
        for (var node = element.Transform; node is not null && canvas is null; node = node.Parent) canvas = node.GameObject.GetComponent<Canvas>();
        if (canvas is null) return null;
        var rect = UILayout.RectOf(canvas, canvas.SizeFor(input.ScreenWidth, input.ScreenHeight), element);
        if (rect is null) return null;
        return rect.Value.Center * Canvas.ScaleFor(input.ScreenWidth, input.ScreenHeight);
    }

    /// <summary>
    /// The footprints of what stands in the leader's way (walls, kerbs: solid boxes without a body that
    /// rise from the ground), read once per loaded scene and handed to the planner. Loose crates are
    /// pushed aside and the ground itself is walked on, so neither counts.
    /// </summary>
    private void RefreshWalls(Engine engine, Vector2 from, Vector2 goal)
    {
        if (_wallsForLoad == engine.Scenes.LoadCount) return;
        _wallsForLoad = engine.Scenes.LoadCount;
        _walls.Clear();
        var boxes = new List<BoxCollider>();
        engine.FindAll(boxes);
        foreach (var box in boxes)
        {
            if (box.IsTrigger || !box.Enabled || box.GetComponent<Rigidbody>() is not null) continue;
            var transform = box.Transform;
            float top = transform.TransformPoint(box.Center + new Vector3(0f, box.Size.Y * 0.5f, 0f)).Y;
            if (top < StepHeight) continue;
            _walls.Add(Footprint.OfBox(transform, box.Center, box.Size));
        }
        _planner.SetWalls(_walls, from, goal);
    }
}
