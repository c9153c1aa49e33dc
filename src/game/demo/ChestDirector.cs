using SquadTrail.Platform;

namespace SquadTrail.Game.Demo;

/// <summary>
/// Shows the chest screen at the scene's first frame, so it can be watched and played on its own,
/// and can click through it: <c>_openings</c> chests (the first still closed each time, one every
/// <c>_pause</c> seconds from 1.5 s), taking the offer of three more keys on the way when <c>_takeOffer</c>.
/// </summary>
public sealed class ChestDirector : Behaviour, IConfiguredCheck
{
    private const float FirstClick = 1.5f;

    [Configured] private ChestWindow _window = null!;
    [Configured] private int _openings;
    [Configured] private bool _takeOffer;
    [Configured] private float _pause = 0.6f;

    private float _clock;
    private float _nextClick = FirstClick;
    private bool _shown;
    private int _done;

    public void CheckConfigured(ConfiguredCheck check)
    {
        if (_window is null) throw check.Fail(nameof(_window), "must be set");
        check.Within(_openings, 0, 2 * ChestWindow.KeyCount);
        check.Positive(_pause);
    }

    protected override void OnFrame()
    {
        if (!_shown)
        {
            _shown = true;
            _window.GameObject.SetActive(true);
            _window.ShowChestWindow();
            return;
        }
        _clock += Time.FrameDeltaTime;
        if (_done >= _openings || _clock < _nextClick) return;
        _nextClick += _pause;
        if (_window.IsOffering)
        {
            if (_takeOffer) _window.ThreeKeysButton.GetComponent<UIButton>()?.Click();
            else _done = _openings;
            return;
        }
        for (int i = 0; i < ChestWindow.ChestCount; i++)
        {
            if (_window.IsOpened(i)) continue;
            _window.Chest(i).GetComponent<UIButton>()?.Click();
            break;
        }
        _done++;
    }
}
