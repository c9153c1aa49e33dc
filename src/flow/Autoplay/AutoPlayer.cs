using System.Globalization;
using System.Numerics;
using SquadTrail.Platform;

namespace SquadTrail.Game;

/// <summary>
/// Plays the game through the same pointer a person uses: it presses the start panel, holds and
/// drags towards the finish round the walls, and presses the result panels' buttons. Each level's
/// end is reported as one line, "result: win level=N reward=R money=M seconds=S" or
/// "result: lose level=N seconds=S". It stops after <see cref="LevelsToPlay"/> results, or when a
/// level runs longer than <see cref="LevelTimeout"/> seconds ("result: stuck ..."), or at once when the
/// progress store found no level to play (its reason is the last line).
/// On the way it fetches what lies near its way (<see cref="Errands"/>), and while an enemy in sight is
/// close it lifts the finger and lets the squad fire, for a while at most, so that a foe that keeps its
/// distance does not hold it for good.
/// </summary>
public sealed class AutoPlayer : IPointerDriver
{
    public const float LevelTimeout = 240f;
    private const float Clearance = 0.9f;
    private const float DragFraction = 0.12f;
    /// <summary>A box whose top is lower than this is ground to walk on, not an obstacle.</summary>
    private const float StepHeight = 0.2f;
    private const float ButtonPause = 0.4f;
    private const float ReadingTime = 1.2f;
    /// <summary>An enemy in sight nearer than this is fought standing.</summary>
    public const float FightRange = 10f;
    /// <summary>The longest stand against one spell of enemies, then a walk on before standing again.</summary>
    public const float LongestStand = 6f;
    public const float WalkOnTime = 2f;

    private readonly Action<string> _report;
    private readonly List<Footprint> _walls = new();
    private readonly DetourPlanner _planner = new(Clearance);
    private readonly Errands _errands = new();
    private float _standSince = float.NaN;
    private float _walkOnUntil = float.NegativeInfinity;
    private int _wallsForLoad = -1;
    private Phase _phase;
    private float _phaseSince;
    private Vector2 _holdAnchor;
    private string? _pendingWin;
    private int _pendingSeconds;
    private int _resultForLoad = -1;
    private float _panelSeenAt;
    private int _levelForLoad = -1;
    private float _levelSeenAt;

    public AutoPlayer(int levelsToPlay, Action<string> report)
    {
        if (levelsToPlay < 1) throw new ArgumentOutOfRangeException(nameof(levelsToPlay), levelsToPlay, "At least one level is played.");
        LevelsToPlay = levelsToPlay;
        _report = report;
    }

    private enum Phase
    {
        Playing,
        PressingButton,
        ReleasingButton,
    }

    public int LevelsToPlay { get; }

    public int Results { get; private set; }

    public bool Done { get; private set; }

    /// <summary>The run failed: a level ran past the time-out, or there was no level to play.</summary>
    public bool Stuck { get; private set; }

    public void FeedPointer(Engine engine, Vector2 mousePosition, bool mouseHeld)
    {
        var input = engine.Input;
        // The win line waits for the next scene, so that it can name the money after the reward.
        var progress = OwnInstance.In(GlobalGameManager.Instance, engine);
        if (_pendingWin is not null && engine.Scenes.LoadCount != _resultForLoad && progress is not null)
        {
            Report(string.Create(CultureInfo.InvariantCulture, $"{_pendingWin} money={progress.Money} seconds={_pendingSeconds}"));
            _pendingWin = null;
        }
        if (!Done && progress is { NoLevelReason: { } reason })
        {
            Stuck = true;
            Done = true;
            _report(reason.Replace('\n', ' '));
        }
        // Instances left by an earlier engine of this process (an earlier run) are not this game's.
        var ui = OwnInstance.In(GameUI.Instance, engine);
        var player = OwnInstance.In(Player.Instance, engine);
        var controller = OwnInstance.In(GameController.Instance, engine);
        if (Done || ui is null || player is null || controller is null)
        {
            input.FeedPointer(input.PointerPosition, false);
            return;
        }
        float now = engine.Time.Time;
        // The time-out counts from when this player first saw the level: on a level's first frame the
        // controller's own start time is not stamped yet.
        if (_levelForLoad != engine.Scenes.LoadCount)
        {
            _levelForLoad = engine.Scenes.LoadCount;
            _levelSeenAt = now;
        }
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
        bool firstLook = _resultForLoad != engine.Scenes.LoadCount;
        if (ui.WinPanel is { ActiveInHierarchy: true } win)
        {
            if (firstLook)
            {
                _resultForLoad = engine.Scenes.LoadCount;
                _panelSeenAt = now;
                _pendingWin = string.Create(CultureInfo.InvariantCulture,
                    $"result: win level={progress?.Level ?? 0} reward={ui.Reward}");
                _pendingSeconds = RunSeconds(ui, controller, now);
            }
            PressButtonIn(win, engine, now);
            return;
        }
        if (ui.LosePanel is { ActiveInHierarchy: true } lose)
        {
            if (firstLook)
            {
                _resultForLoad = engine.Scenes.LoadCount;
                _panelSeenAt = now;
                Report(string.Create(CultureInfo.InvariantCulture,
                    $"result: lose level={progress?.Level ?? 0} seconds={RunSeconds(ui, controller, now)}"));
            }
            if (!Done) PressButtonIn(lose, engine, now);
            return;
        }
        if (ui.LevelEndTime is not null)
        {
            // The level has ended; wait for its panel with the pointer up.
            input.FeedPointer(input.PointerPosition, false);
            return;
        }
        if (now - _levelSeenAt > LevelTimeout)
        {
            Stuck = true;
            Report(string.Create(CultureInfo.InvariantCulture,
                $"result: stuck level={progress?.Level ?? 0} seconds={(int)(now - _levelSeenAt)}"));
            Done = true;
            return;
        }
        if (ShouldStand(ui, player, now))
        {
            input.FeedPointer(input.PointerPosition, false);
            return;
        }
        Steer(engine, ui, player);
    }

    /// <summary>Whether to stand and let the squad fire: an enemy in sight and near, within the stand's time.</summary>
    private bool ShouldStand(GameUI ui, Player player, float now)
    {
        if (ui.StartPanel is { ActiveInHierarchy: true } || now < _walkOnUntil)
        {
            _standSince = float.NaN;
            return false;
        }
        var target = EnemiesSearcher.Instance?.ClosestEnemy;
        bool near = target is not null && GameObject.Exists(target)
            && Vector3.DistanceSquared(target.Transform.Position, player.Transform.Position) < FightRange * FightRange;
        if (!near)
        {
            _standSince = float.NaN;
            return false;
        }
        if (float.IsNaN(_standSince)) _standSince = now;
        if (now - _standSince <= LongestStand) return true;
        _standSince = float.NaN;
        _walkOnUntil = now + WalkOnTime;
        return false;
    }

    private static int RunSeconds(GameUI ui, GameController controller, float now) => (int)((ui.LevelEndTime ?? now) - controller.LevelTime);

    private void Steer(Engine engine, GameUI ui, Player player)
    {
        var input = engine.Input;
        if (!ui.IsPlayerHolding)
        {
            // Put the finger down: on the start panel while it shows, else on the steering surface.
            var press = ui.StartPanel is { ActiveInHierarchy: true } start && ScreenCentre(start, input) is { } centre
                ? centre
                : KeyboardJoystick.PressPoint * new Vector2(input.ScreenWidth, input.ScreenHeight);
            _holdAnchor = press;
            input.FeedPointer(press, true);
            return;
        }
        var finish = FinishZone.Instance;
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

    private void PressButtonIn(GameObject panel, Engine engine, float now)
    {
        var input = engine.Input;
        // Leave the panel up for a moment, as a person would read it.
        if (now - _panelSeenAt < ReadingTime)
        {
            input.FeedPointer(input.PointerPosition, false);
            return;
        }
        var button = panel.GetComponentInChildren<UIButton>();
        if (button is null || ScreenCentre(button.GameObject, input) is not { } centre)
        {
            input.FeedPointer(input.PointerPosition, false);
            return;
        }
        // Lift any finger first, so the button sees a fresh press.
        if (input.PointerHeld)
        {
            input.FeedPointer(centre, false);
            return;
        }
        input.FeedPointer(centre, true);
        Enter(Phase.PressingButton, now);
    }

    private void Enter(Phase phase, float now)
    {
        _phase = phase;
        _phaseSince = now;
    }

    private void Report(string line)
    {
        _report(line);
        if (line.StartsWith("result: win", StringComparison.Ordinal) || line.StartsWith("result: lose", StringComparison.Ordinal)) Results++;
        if (Results >= LevelsToPlay) Done = true;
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
