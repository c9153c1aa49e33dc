using System.Globalization;
using System.Numerics;
using SquadTrail.Platform;

namespace SquadTrail.Game;

/// <summary>
/// The chest reward screen: nine chests hiding 1 to 8 and a best prize of 50, dealt when the level
/// loads, opened one key each with three keys and three more on offer. Each opening pays into the
/// stored money at once. Panels slide in from above and below and the chest panel grows in.
/// The window's object must be active when the level loads (its start-up hides it) and be
/// activated again before <see cref="ShowChestWindow"/>.
/// </summary>
public sealed class ChestWindow : Behaviour, IConfiguredCheck
{
    public const int ChestCount = 9;
    public const int KeyCount = 3;
    public const int BestPrize = 50;
    /// <summary>The dealt number that becomes the best prize.</summary>
    private const int BestDraw = 9;
    private static readonly Vector3 Away = new(0f, 1000f, 0f);

    [Configured] private UIImage _blackBackground = null!;
    [Configured] private Transform _headerSign = null!;
    [Configured] private Transform _topPrizePanel = null!;
    [Configured] private UIText _bestPrizeMoneyText = null!;
    [Configured] private Transform _chestPanel = null!;
    [Configured] private GameObject[] _chests = Array.Empty<GameObject>();
    [Configured] private UIText[] _chestsRewardText = Array.Empty<UIText>();
    [Configured] private Transform _extraRewardShine = null!;
    [Configured] private Transform _keysPanel = null!;
    [Configured] private UIImage[] _keysImage = Array.Empty<UIImage>();
    [Configured] private Sprite _keyOff = null!;
    [Configured] private Sprite _keyOn = null!;
    [Configured] private Transform _selectChestTransform = null!;
    [Configured] private Transform _threeKeysButton = null!;
    [Configured] private Transform _noThanksButton = null!;

    /// <summary>Called once the screen has hidden itself (the object is off); the level flow goes on from there.</summary>
    [Configured] public OperationBinding OnHidden { get; set; }

    private RoutineHandle _noThanksRoutine;
    private Vector3 _headerSignPos;
    private Vector3 _topPrizePanelPos;
    private Vector3 _selectChestTransformPos;
    private Vector3 _threeKeysButtonPos;
    private Vector3 _noThanksButtonPos;
    private Vector3 _keyPanelPos;
#pragma warning disable IDE1006 // The names are part of the game's published data model.
    private int[] rewards = Array.Empty<int>();
    private bool isRewardKeys;
    private int keysCount;
#pragma warning restore IDE1006
    private int _maxRewardChestCount;
    private readonly bool[] _opened = new bool[ChestCount];
    private bool _shown;

    public int KeysCount => keysCount;

    /// <summary>The extra keys were taken; never cleared.</summary>
    public bool IsRewardKeys => isRewardKeys;

    /// <summary>The screen is shown (from <see cref="ShowChestWindow"/> to <see cref="HideChestPanel"/>).</summary>
    public bool IsShown => _shown;

    /// <summary>The three-keys offer is up: the first keys are spent and the offer was neither taken nor declined.</summary>
    public bool IsOffering => _shown && keysCount == 0 && !isRewardKeys;

    /// <summary>The index of the chest that holds the best prize.</summary>
    public int BestChest => _maxRewardChestCount;

    public int RewardOf(int chest) => rewards[CheckedChest(chest)];

    public bool IsOpened(int chest) => _opened[CheckedChest(chest)];

    public GameObject Chest(int chest) => _chests[CheckedChest(chest)];

    public GameObject ThreeKeysButton => _threeKeysButton.GameObject;

    public GameObject NoThanksButton => _noThanksButton.GameObject;

    /// <summary>Every reference is set and the lists have their sizes; chest j's button opens chest j of this window.</summary>
    public void CheckConfigured(ConfiguredCheck check)
    {
        Require(check, _blackBackground, nameof(_blackBackground));
        Require(check, _headerSign, nameof(_headerSign));
        Require(check, _topPrizePanel, nameof(_topPrizePanel));
        Require(check, _bestPrizeMoneyText, nameof(_bestPrizeMoneyText));
        Require(check, _chestPanel, nameof(_chestPanel));
        Require(check, _extraRewardShine, nameof(_extraRewardShine));
        Require(check, _keysPanel, nameof(_keysPanel));
        Require(check, _keyOff, nameof(_keyOff));
        Require(check, _keyOn, nameof(_keyOn));
        Require(check, _selectChestTransform, nameof(_selectChestTransform));
        Require(check, _threeKeysButton, nameof(_threeKeysButton));
        Require(check, _noThanksButton, nameof(_noThanksButton));
        RequireAll(check, _chests, ChestCount, nameof(_chests));
        RequireAll(check, _chestsRewardText, ChestCount, nameof(_chestsRewardText));
        RequireAll(check, _keysImage, KeyCount, nameof(_keysImage));
        for (int j = 0; j < ChestCount; j++)
        {
            var chest = _chests[j];
            string field = $"{nameof(_chests)}[{j}]";
            if (chest.GetComponent<Animator>() is null) throw check.Fail(field, $"chest '{chest.Name}' has no Animator");
            if (chest.Transform.ChildCount == 0) throw check.Fail(field, $"chest '{chest.Name}' has no child for its opened look");
            if (chest.GetComponent<UIButton>() is not { } button) throw check.Fail(field, $"chest '{chest.Name}' has no UIButton");
            var click = button.OnClick;
            if (click.Target != this || click.Operation != nameof(OpenChest) || click.Argument != j)
            {
                throw check.Fail(field, $"chest '{chest.Name}' must have its button bound to {nameof(OpenChest)} of this window with Argument {j}, found {Describe(click)}");
            }
        }
    }

    private static void Require(ConfiguredCheck check, object? value, string field)
    {
        if (value is null) throw check.Fail(field, "must be set");
    }

    private static void RequireAll<T>(ConfiguredCheck check, T[] values, int count, string field) where T : class
    {
        if (values.Length != count) throw check.Fail(field, $"must hold {count} entries, found {values.Length}");
        for (int i = 0; i < count; i++)
        {
            if (values[i] is null) throw check.Fail($"{field}[{i}]", "must be set");
        }
    }

    private static string Describe(OperationBinding binding) => binding.IsBound
        ? $"{binding.Target!.GetType().Name} on '{binding.Target.GameObject.Name}', '{binding.Operation}'{(binding.Argument is { } a ? $", Argument {a}" : "")}"
        : "no binding";

    protected override void OnFirstEnable()
    {
        rewards = new int[ChestCount];
        _blackBackground.Color = new Color(1f, 1f, 1f, 0f);
        _headerSignPos = _headerSign.LocalPosition;
        _topPrizePanelPos = _topPrizePanel.LocalPosition;
        _keyPanelPos = _keysPanel.LocalPosition;
        _selectChestTransformPos = _selectChestTransform.LocalPosition;
        _noThanksButtonPos = _noThanksButton.LocalPosition;
        _threeKeysButtonPos = _threeKeysButton.LocalPosition;
        _headerSign.LocalPosition = _headerSignPos + Away;
        _topPrizePanel.LocalPosition = _topPrizePanelPos + Away;
        _keysPanel.LocalPosition = _keyPanelPos - Away;
        _selectChestTransform.LocalPosition = _selectChestTransformPos - Away;
        _noThanksButton.LocalPosition = _noThanksButtonPos - Away;
        _threeKeysButton.LocalPosition = _threeKeysButtonPos - Away;
        _chestPanel.LocalScale = Vector3.Zero;
        isRewardKeys = false;
        Deal();
        keysCount = KeyCount;
        GameObject.SetActive(false);
    }

    /// <summary>The numbers 1 to 9 in random order, drawn again until unused; 9 becomes the best prize of 50.</summary>
    private void Deal()
    {
        for (int i = 0; i < ChestCount; i++)
        {
            int r = Random.Range(1, BestDraw + 1);
            while (Array.IndexOf(rewards, r, 0, i) >= 0) r = Random.Range(1, BestDraw + 1);
            rewards[i] = r;
        }
        for (int j = 0; j < ChestCount; j++)
        {
            if (rewards[j] == BestDraw)
            {
                _maxRewardChestCount = j;
                rewards[j] = BestPrize;
                var text = rewards[j].ToString(CultureInfo.InvariantCulture);
                _bestPrizeMoneyText.Text = text;
                if (_bestPrizeMoneyText.Transform.ChildCount > 0 && _bestPrizeMoneyText.Transform.GetChild(0).GameObject.GetComponent<UIText>() is { } copy) copy.Text = text;
            }
            _chestsRewardText[j].Text = rewards[j].ToString(CultureInfo.InvariantCulture);
        }
    }

    public void ShowChestWindow()
    {
        _shown = true;
        StartRoutine(ZelvoLibrary.ImageAlpha(_blackBackground, 1f, 0.3f));
        StartRoutine(ZelvoLibrary.LocalSmoothMovement(_headerSign, _headerSignPos, 0.7f));
        StartRoutine(ZelvoLibrary.LocalSmoothMovement(_topPrizePanel, _topPrizePanelPos, 0.5f));
        StartRoutine(ZelvoLibrary.LocalSmoothMovement(_keysPanel, _keyPanelPos, 0.5f));
        StartRoutine(ZelvoLibrary.LocalSmoothMovement(_selectChestTransform, _selectChestTransformPos, 0.7f));
        StartRoutine(ZelvoLibrary.LocalScale(_chestPanel, new Vector3(1.05f), 0.5f));
        StartRoutine(ZelvoLibrary.LocalScaleWithDelay(0.5f, _chestPanel, Vector3.One, 0.15f));
        for (int i = 0; i < ChestCount; i++)
        {
            // An opened chest stays still when the screen shows again.
            if (!_opened[i]) StartRoutine(ZelvoLibrary.WorkingAnimator(_chests[i], 1f + 0.66f * i, true));
        }
    }

    /// <summary>A click on chest <paramref name="number"/> (0 to 8): opens it with a key, or with none left repeats the out-of-keys step.</summary>
    public void OpenChest(int number)
    {
        CheckedChest(number);
        // The button goes non-interactable at the first opening; a second call by other means pays nothing.
        if (_opened[number]) return;
        if (keysCount >= 1) Open(number);
        if (keysCount == 0) OutOfKeys();
    }

    private void Open(int number)
    {
        int reward = rewards[number];
        var chest = _chests[number];
        var transform = chest.Transform;
        chest.GetComponent<Animator>()!.Enabled = false;
        transform.LocalEulerAngles = Vector3.Zero;
        transform.LocalScale = Vector3.One;
        StartRoutine(ZelvoLibrary.LocalScale(transform, new Vector3(1.05f), 0.3f));
        StartRoutine(ZelvoLibrary.LocalScaleWithDelay(0.45f, transform, new Vector3(0.95f), 0.3f));
        StartRoutine(ZelvoLibrary.Activate(transform.GetChild(0).GameObject, 0.3f));
        chest.GetComponent<UIButton>()!.Interactable = false;
        _opened[number] = true;
        if (number == _maxRewardChestCount)
        {
            _extraRewardShine.LocalPosition = transform.LocalPosition;
            StartRoutine(ZelvoLibrary.Activate(_extraRewardShine.GameObject, 0.3f));
        }
        Log.Detail("reward = " + reward.ToString(CultureInfo.InvariantCulture));
        _keysImage[keysCount - 1].Sprite = _keyOff;
        keysCount--;
        var settings = Engine.Settings;
        settings.SetInt(GlobalGameManager.KeysKey, keysCount);
        if (Engine.Instance<GlobalGameManager>() is { } progress)
        {
            progress.Money = int.CreateSaturating((long)progress.Money + reward);
            settings.SetInt(GlobalGameManager.MoneyKey, progress.Money);
        }
        else
        {
            settings.SetInt(GlobalGameManager.MoneyKey, int.CreateSaturating((long)settings.GetInt(GlobalGameManager.MoneyKey) + reward));
        }
    }

    private void OutOfKeys()
    {
        Engine.Settings.SetInt(GlobalGameManager.KeysKey, 0);
        if (isRewardKeys)
        {
            CallLater(nameof(HideChestPanel), 1f);
            return;
        }
        StartRoutine(ZelvoLibrary.LocalSmoothMovement(_threeKeysButton, _threeKeysButtonPos, 0.5f));
        // A click with no key left repeats this step: the earlier slide is replaced, so taking the offer stops the only one.
        StopNoThanksSlide();
        _noThanksRoutine = StartRoutine(ZelvoLibrary.LocalSmoothMovementWithDelay(2f, _noThanksButton, _noThanksButtonPos, 0.5f));
        StartRoutine(ZelvoLibrary.LocalSmoothMovement(_selectChestTransform, _selectChestTransformPos - Away, 0.2f));
        _keysPanel.GameObject.SetActive(false);
    }

    private void StopNoThanksSlide()
    {
        if (_noThanksRoutine.IsNone) return;
        StopRoutine(_noThanksRoutine);
        _noThanksRoutine = RoutineHandle.None;
    }

    public void GetExtraKeysClick()
    {
        // Once taken, the offer is gone: a second click (the button still sliding away) grants nothing more.
        if (isRewardKeys) return;
        isRewardKeys = true;
        StartRoutine(ZelvoLibrary.LocalLinearMovement(_threeKeysButton, _threeKeysButtonPos - Away, 0.5f));
        StopNoThanksSlide();
        StartRoutine(ZelvoLibrary.LocalLinearMovement(_noThanksButton, _noThanksButtonPos - Away, 0.5f));
        StartRoutine(ZelvoLibrary.LocalSmoothMovement(_selectChestTransform, _selectChestTransformPos, 0.5f));
        StartToRewardKeys();
    }

    public void NoThanksButtonClick() => HideChestPanel();

    public void StartToRewardKeys()
    {
        keysCount = KeyCount;
        for (int i = 0; i < _keysImage.Length; i++) _keysImage[i].Sprite = _keyOn;
        _keysPanel.GameObject.SetActive(true);
    }

    /// <summary>Hides the screen; also a delayed call. Only a shown screen hides, so a second call (a double click, a repeated out-of-keys step) does nothing.</summary>
    public void HideChestPanel()
    {
        if (!_shown) return;
        _shown = false;
        StartRoutine(ZelvoLibrary.ImageAlpha(_blackBackground, 0f, 0.3f));
        StartRoutine(ZelvoLibrary.LocalSmoothMovement(_headerSign, _headerSignPos + Away, 0.2f));
        StartRoutine(ZelvoLibrary.LocalSmoothMovement(_topPrizePanel, _topPrizePanelPos + Away, 0.3f));
        StartRoutine(ZelvoLibrary.LocalLinearMovement(_threeKeysButton, _threeKeysButtonPos - Away, 0.3f));
        StartRoutine(ZelvoLibrary.LocalSmoothMovement(_keysPanel, _keyPanelPos - Away, 0.3f));
        StartRoutine(ZelvoLibrary.LocalSmoothMovement(_selectChestTransform, _selectChestTransformPos - Away, 0.2f));
        StartRoutine(ZelvoLibrary.LocalLinearMovement(_noThanksButton, _noThanksButtonPos - Away, 0.2f));
        StartRoutine(ZelvoLibrary.LocalScale(_chestPanel, new Vector3(1.05f), 0.1f));
        StartRoutine(ZelvoLibrary.LocalScaleWithDelay(0.15f, _chestPanel, Vector3.Zero, 0.1f));
        CallLater(nameof(FinishHiding), 0.4f);
    }

    /// <summary>The end of the hide: the object goes off, then whoever showed the screen hears of it.</summary>
    public void FinishHiding()
    {
        GameObject.SetActive(false);
        OnHidden.Invoke();
    }

    private static int CheckedChest(int chest)
    {
        if ((uint)chest >= ChestCount) throw new ArgumentOutOfRangeException(nameof(chest), chest, $"Chests are numbered 0 to {ChestCount - 1}.");
        return chest;
    }
}
