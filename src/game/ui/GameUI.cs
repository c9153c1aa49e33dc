using System.Numerics;
using SquadTrail.Platform;

namespace SquadTrail.Game;

/// <summary>
/// The level's screen layer: level and money texts, the progress bar, the start panel and the
/// floating joystick. Wherever the finger goes down becomes the joystick's centre; each physics
/// step the drag, scaled by the screen width, goes to the level controller.
/// </summary>
public sealed partial class GameUI : Behaviour
{
    public const float MaxSwipeDistance = 450f;
    public const float MaxRadius = 83f;
    private const float MoneyPanelSlide = 500f;
    private const float ProgressPanelSlide = 1000f;
    private const float KnobDeadZone = 2f;
    private const float DragPerUnit = 0.2f;

    [Configured] private UIImage? _controlCameraPanel;
    [Configured] private GameObject? _startPanel;
    [Configured] private Transform? _moneyPanel;
    [Configured] private Transform? _progressPanel;
    [Configured] private UIImage? _progressFiller;
    [Configured] private UIText? _moneyText;
    [Configured] private UIText? _levelText;
    [Configured] private GameObject? _joystickPanel;
    [Configured] private GameObject? _joystickShadow;
    [Configured] private Transform? _joystickCircle;

    private Vector3 _startMoveControlPanelPos;
    private float _maxSwipeDistance = MaxSwipeDistance;
    private float _currentSwipeDistance;
    private float _maxRadius = MaxRadius;
    private float _currentRadius;
    private float _currentAngle;
#pragma warning disable IDE1006 // The name is part of the game's published data model.
    private Vector3 mousePosition;
#pragma warning restore IDE1006
    private Vector3 _startMousePos;
    private bool _isPlayerHolding;
    private bool _holdingFromStart = true;
    private long _releasesSeen;

    public bool IsPlayerHolding => _isPlayerHolding;

    public bool HoldingFromStart => _holdingFromStart;

    public float CurrentSwipeDistance => _currentSwipeDistance;

    public Vector3 LastPointerPosition => mousePosition;

    /// <summary>The movement delta sent to the level controller by the last physics step of a hold.</summary>
    public Vector3 LastDelta { get; private set; }

    public Transform? JoystickCircle => _joystickCircle;

    public GameObject? JoystickShadow => _joystickShadow;

    public GameObject? StartPanel => _startPanel;

    protected override void OnCreate() => Engine.RegisterInstance(this);

    protected override void OnFirstEnable()
    {
        _releasesSeen = Engine.Input.PointerReleaseCount;
        if (Engine.Instance<GlobalGameManager>() is { } progress)
        {
            ShowTextTwice(_levelText, progress.LevelNotice is { } notice ? $"Level {progress.LevelText} ({notice})" : "Level " + progress.LevelText);
            if (_moneyText is not null) _moneyText.Text = progress.Money.ToString(System.Globalization.CultureInfo.InvariantCulture);
            SlideIn(_moneyPanel, new Vector3(MoneyPanelSlide, 0f, 0f));
            SlideIn(_progressPanel, new Vector3(0f, ProgressPanelSlide, 0f));
        }
        if (_progressFiller is not null) _progressFiller.FillAmount = 0f;
    }

    /// <summary>Moves a panel out by an offset and starts its one-second slide back into place.</summary>
    private void SlideIn(Transform? panel, Vector3 offset)
    {
        if (panel is null) return;
        panel.LocalPosition += offset;
        StartRoutine(ZelvoLibrary.LocalLinearMovement(panel, panel.LocalPosition - offset, 1f));
    }

    /// <summary>Writes a text and the same text into the UI text of its first child (its outline copy).</summary>
    private static void ShowTextTwice(UIText? text, string value)
    {
        if (text is null) return;
        text.Text = value;
        if (text.Transform.ChildCount > 0 && text.Transform.GetChild(0).GameObject.GetComponent<UIText>() is { } copy) copy.Text = value;
    }

    public void StartPanelClick()
    {
        _holdingFromStart = true;
        // Only releases after this press can end the hold it starts.
        _releasesSeen = Engine.Input.PointerReleaseCount;
        _startPanel?.SetActive(false);
        Engine.Instance<GameController>()?.StartGame();
        StartHolding();
    }

    /// <summary>The start screen's settings button: the settings screen opens over it, and the level waits for its start.</summary>
    public void SettingsClick() => Engine.Instance<SettingsScreen>()?.Open();

    public void StartHolding()
    {
        Engine.Instance<GameController>()?.StartControl();
        var pointer = PointerPosition();
        _startMousePos = pointer;
        _startMoveControlPanelPos = pointer;
        _isPlayerHolding = true;
    }

    public void FinishHolding()
    {
        _isPlayerHolding = false;
        Engine.Instance<GameController>()?.FinishControl();
    }

    public void UpdateProgressFiller(float progress)
    {
        if (_progressFiller is not null) _progressFiller.FillAmount = progress;
    }

    public void ChangeControlStatus(bool status, float delay)
    {
        if (_controlCameraPanel is not null) StartRoutine(ZelvoLibrary.ChangeRaycastImage(_controlCameraPanel, status, delay));
        _joystickPanel?.SetActive(status);
    }

    protected override void OnPhysicsStep()
    {
        var input = Engine.Input;
        // A release can fall in a frame without a physics step; counting releases keeps it from being missed.
        bool released = input.PointerReleaseCount != _releasesSeen;
        _releasesSeen = input.PointerReleaseCount;
        if (!_isPlayerHolding) return;
        mousePosition = PointerPosition();
        var drag = mousePosition - _startMoveControlPanelPos;
        _currentSwipeDistance = drag.Length();
        _currentRadius = MathF.Min(_maxRadius, drag.Length() * _maxRadius / _maxSwipeDistance);
        if (drag.Length() > KnobDeadZone && _joystickCircle is not null)
        {
            _currentAngle = drag.X == 0f ? MathF.CopySign(MathF.PI / 2f, drag.Y) : MathF.Atan(drag.Y / drag.X);
            float side = drag.X >= 0f ? 1f : -1f;
            _joystickCircle.LocalPosition = new Vector3(side * MathF.Cos(_currentAngle) * _currentRadius, side * MathF.Sin(_currentAngle) * _currentRadius, 0f);
        }
        float unit = DragPerUnit * input.ScreenWidth;
        var delta = (mousePosition - _startMousePos) / unit;
        LastDelta = delta;
        Engine.Instance<GameController>()?.MoveControl(delta);
        if (released && _holdingFromStart)
        {
            _holdingFromStart = false;
            FinishHolding();
        }
    }

    private Vector3 PointerPosition()
    {
        var pointer = Engine.Input.PointerPosition;
        return new Vector3(pointer.X, pointer.Y, 0f);
    }
}
