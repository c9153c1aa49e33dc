using SquadTrail.Platform;

namespace SquadTrail.Game;

/// <summary>
/// The one-time offer of new levels after the last hand-made one, shown over the start screen of a
/// level past the list while the switch is off and the offer has not been answered. Either answer
/// is stored (<see cref="AnsweredKey"/>), so it is never shown again; yes turns the host's switch
/// on (kept for the next run) and plays a new layout for this very level when its proof is ready.
/// </summary>
public sealed class NewLevelsOffer : Behaviour
{
    /// <summary>Set to 1 in the settings store once the offer is answered.</summary>
    public const string AnsweredKey = "NewLevelsOffered";

    [Configured] private GameObject? _panel;
    [Configured] private UIButton? _acceptButton;
    [Configured] private UIButton? _declineButton;
    /// <summary>What the panel stands in front of and would mislead: the start screen's ENTER hint, which Enter does not press while it is up.</summary>
    [Configured] private GameObject? _hiddenWhileShown;

    public bool IsShown => _panel is { ActiveInHierarchy: true };

    public UIButton? AcceptButton => _acceptButton;

    public UIButton? DeclineButton => _declineButton;

    /// <summary>Whether the offer is still to be made: not answered yet and the switch off.</summary>
    public static bool IsPending(Engine engine) => !engine.Host.NewLevelsAfterLast && engine.Settings.GetInt(AnsweredKey) == 0;

    protected override void OnCreate() => Engine.RegisterInstance(this);

    protected override void OnFirstEnable()
    {
        var progress = Engine.Instance<GlobalGameManager>();
        bool due = progress is not null && progress.Level > progress.SceneNames.Count && IsPending(Engine);
        _panel?.SetActive(due);
        if (due) _hiddenWhileShown?.SetActive(false);
    }

    /// <summary>Yes: new levels from now on, and this level's own new layout if its proof is ready.</summary>
    public void Accept()
    {
        Answer();
        Engine.Host.NewLevelsAfterLast = true;
        Engine.Host.NewLevelsChanged = true;
        Engine.Instance<GlobalGameManager>()?.PlayMadeSceneIfReady();
    }

    /// <summary>No: the hand-made levels go round, as they did; the settings screen can still turn new levels on.</summary>
    public void Decline() => Answer();

    private void Answer()
    {
        Engine.Settings.SetInt(AnsweredKey, 1);
        _panel?.SetActive(false);
        _hiddenWhileShown?.SetActive(true);
    }
}
