/*
 * Plays the chest screen through its buttons and checks deals, payments, key counts, timed slides
 * and the wiring checks made at load. ShownChests builds a game around the shipped HUD template,
 * boots it through a progress store and hands back the window already shown, with three keys to
 * spend. From there the tests click chests and step time to either side of a deadline to prove
 * when something happens. Money and keys are read back from the settings, so a payment counts only
 * once it is stored. The last test breaks the template's text instead and expects the load to
 * fail.
 */
using System.Numerics;
using SquadTrail.Game;
using SquadTrail.Platform;
using SquadTrail.Tests.Harness;

namespace SquadTrail.Tests.Game.Level;

/// <summary>The chest screen of the shipped HUD template, in a scene of its own behind a progress store.</summary>
public class ChestWindowTests
{
    /// <summary>
    /// How far below its resting place a hidden piece waits, in local Y; adding it to the hidden
    /// position gives the place where the slide must end.
    /// </summary>
    private const float Away = 1000f;

    /// <summary>A game whose only level is the shipped HUD, loaded through a progress store; the window is shown.</summary>
    private static (TestGame Game, ChestWindow Chests) ShownChests(int seed = 1, int money = 40)
    {
        // The game is returned running, so each caller has to dispose it.
        var game = new TestGame(seed);
        game.WriteTemplate("HUD", File.ReadAllText(Path.Combine(TestGame.RepositoryContentFolder, "templates", "HUD.json")));
        game.WriteScene("Chests", """{ "objects": [ { "name": "HUD", "template": "HUD" } ] }""");
        game.WriteScene("Boot", """{ "objects": [ { "name": "Progress", "components": [ { "type": "GlobalGameManager", "_sceneNames": ["Chests"] } ] } ] }""");
        // With a level stored this is not a first run, and level 1 picks the only entry in the
        // list, Chests.
        game.Settings.SetInt("Level", 1);
        game.Settings.SetInt("Money", money);
        game.LoadScene("Boot");
        game.Step(3);
        var chests = game.Instance<GameUI>()!.ChestWindow!;
        Assert.False(chests.GameObject.ActiveSelf);
        // The window starts inactive, so its object is switched on before it is told to show.
        chests.GameObject.SetActive(true);
        chests.ShowChestWindow();
        game.StepSeconds(1f);
        return (game, chests);
    }

    /// <summary>
    /// Goes through the button rather than OpenChest, so the test takes the same way in as a
    /// player's tap.
    /// </summary>
    private static void Click(ChestWindow chests, int chest) => chests.Chest(chest).GetComponent<UIButton>()!.Click();

    private static Transform Child(ChestWindow chests, string name) => chests.Transform.Find(name)!;

    [Fact]
    public void EveryDealIsOneToEightAndFiftyWithTheTopPrizeShown()
    {
        // In ascending order, to match the sorted deal below: each amount must turn up exactly
        // once over the nine chests.
        int[] expected = [1, 2, 3, 4, 5, 6, 7, 8, ChestWindow.BestPrize];
        var bestPlaces = new HashSet<int>();
        var (game, chests) = ShownChests();
        using (game)
        {
            for (int seed = 0; seed < 150; seed++)
            {
                // The seed must be set before the load, because the chests are dealt as the scene
                // comes up; the window need not be shown for that.
                game.Engine.Random.Reseed(seed);
                game.LoadScene("Chests");
                game.Step();
                // Fetched anew in each round, since every load builds a new HUD and the window
                // from ShownChests belongs to the earlier scene.
                var window = game.Instance<GameUI>()!.ChestWindow!;
                var dealt = Enumerable.Range(0, ChestWindow.ChestCount).Select(window.RewardOf).ToArray();
                Assert.Equal(expected, dealt.Order());
                for (int j = 0; j < ChestWindow.ChestCount; j++)
                {
                    Assert.Equal(dealt[j].ToString(System.Globalization.CultureInfo.InvariantCulture), window.Chest(j).Transform.GetChild(0).GetComponentInChildren<UIText>()!.Text);
                }
                Assert.Equal(50, window.RewardOf(window.BestChest));
                var prize = window.Transform.Find("TopPrize/Amount")!;
                Assert.Equal("50", prize.GameObject.GetComponent<UIText>()!.Text);
                // The amount is written twice, on the object and on its first child, and the two
                // must agree.
                Assert.Equal("50", prize.GetChild(0).GameObject.GetComponent<UIText>()!.Text);
                bestPlaces.Add(window.BestChest);
            }
        }
        // Over the 150 seeds the top prize must have landed in each of the nine places at least
        // once.
        Assert.Equal(ChestWindow.ChestCount, bestPlaces.Count);
    }

    [Fact]
    public void EachOpeningSpendsAKeyAndPaysExactlyItsAmountIntoTheStoreAndTheProgress()
    {
        var (game, chests) = ShownChests(money: 40);
        using var _ = game;
        var progress = game.Instance<GlobalGameManager>()!;
        // Picks the lowest two places without the top prize: with the best chest at 0 they are 1
        // and 2, with it at 5 they are 0 and 1.
        int other = Enumerable.Range(0, 9).First(i => i != chests.BestChest);
        int third = Enumerable.Range(0, 9).First(i => i != chests.BestChest && i != other);
        var shine = Child(chests, "ChestPanel/Shine");
        int money = 40;
        int[] keysLeft = [2, 1, 0];
        // The best chest comes second, so the shine can be seen off after the first opening, on
        // after the second and still on after the third.
        int[] order = [other, chests.BestChest, third];
        for (int n = 0; n < 3; n++)
        {
            int chest = order[n];
            Click(chests, chest);
            money += chests.RewardOf(chest);
            Assert.Equal(keysLeft[n], game.Settings.GetInt("Keys"));
            // The running total is kept by the test itself, so the stored money and the progress
            // store are both held against an independent sum.
            Assert.Equal((money, money), (game.Settings.GetInt("Money"), progress.Money));
            Assert.Contains($"reward = {chests.RewardOf(chest)}", game.LogLines);
            var opened = chests.Chest(chest).Transform.GetChild(0).GameObject;
            // The reward is hidden at the moment of the click and appears only within the next
            // 0.35 s.
            Assert.False(opened.ActiveSelf);
            game.StepSeconds(0.35f);
            Assert.True(opened.ActiveSelf);
            Assert.False(chests.Chest(chest).GetComponent<UIButton>()!.Interactable);
            Assert.False(chests.Chest(chest).GetComponent<Animator>()!.Enabled);
            Assert.Equal(chest == chests.BestChest || n > 1, shine.GameObject.ActiveSelf);
            // Shine and chests are children of the same ChestPanel, which is why their local
            // positions can be compared directly.
            if (shine.GameObject.ActiveSelf) Assert.Equal(chests.Chest(chests.BestChest).Transform.LocalPosition, shine.LocalPosition);
        }

        // Opening an opened chest again by other means than its (now dead) button pays nothing.
        chests.OpenChest(other);
        Assert.Equal(money, game.Settings.GetInt("Money"));

        // An opened chest settles at 0.95: its wobble has stopped with its controller.
        game.StepSeconds(1.2f);
        Assert.Equal(new Vector3(0.95f), chests.Chest(other).Transform.LocalScale);
    }

    [Fact]
    public void TheNoThanksButtonArrivesTwoSecondsAfterTheOfferAndDecliningHidesTheScreen()
    {
        var (game, chests) = ShownChests();
        using var _ = game;
        var threeKeys = Child(chests, "ThreeKeys");
        var noThanks = Child(chests, "NoThanks");
        // Both resting places are worked out before the first click, while the two pieces are
        // still in their hidden positions.
        var threeKeysRest = threeKeys.LocalPosition + new Vector3(0, Away, 0);
        var noThanksRest = noThanks.LocalPosition + new Vector3(0, Away, 0);
        // Three openings use up the three starting keys, and the last one brings up the offer and
        // takes the key display away.
        for (int i = 0; i < 3; i++) Click(chests, i);
        Assert.True(chests.IsOffering);
        Assert.False(Child(chests, "Keys").GameObject.ActiveSelf);

        game.StepSeconds(0.55f);
        Assert.Equal(threeKeysRest, threeKeys.LocalPosition);
        // Brings the time since the offer to 1.95 s, just short of the button's two seconds; the
        // 0.6 s further down leaves room for the slide itself.
        game.StepSeconds(1.4f);
        Assert.True(noThanks.LocalPosition.Y < noThanksRest.Y - 900f, "the no-thanks button is still away before 2 s");
        game.StepSeconds(0.6f);
        Assert.Equal(noThanksRest, noThanks.LocalPosition);

        noThanks.GameObject.GetComponent<UIButton>()!.Click();
        // The window counts as hidden at once, but its object stays active until the way out has
        // played.
        Assert.False(chests.IsShown);
        game.StepSeconds(0.45f);
        Assert.False(chests.GameObject.ActiveSelf);
        Assert.Equal(0, game.Settings.GetInt("Keys"));
    }

    [Fact]
    public void AClickWithNoKeyOpensNothingAndTakingTheOfferCancelsTheNoThanksButton()
    {
        var (game, chests) = ShownChests();
        using var _ = game;
        var noThanks = Child(chests, "NoThanks");
        var away = noThanks.LocalPosition;
        for (int i = 0; i < 3; i++) Click(chests, i);
        int money = game.Settings.GetInt("Money");
        game.StepSeconds(0.5f);

        // The out-of-keys step again: nothing opens, and its no-thanks slide replaces the first.
        Click(chests, 5);
        game.Step();
        Assert.False(chests.IsOpened(5));
        Assert.False(chests.Chest(5).Transform.GetChild(0).GameObject.ActiveSelf);
        Assert.Equal((money, 0), (game.Settings.GetInt("Money"), game.Settings.GetInt("Keys")));

        game.StepSeconds(0.5f);
        chests.ThreeKeysButton.GetComponent<UIButton>()!.Click();
        Assert.Equal(3, chests.KeysCount);
        Assert.True(Child(chests, "Keys").GameObject.ActiveSelf);
        // Longer than the two-second delay, so a no-thanks slide that was still pending would have
        // moved the button from its hidden place.
        game.StepSeconds(3f);
        Assert.Equal(away, noThanks.LocalPosition);
        Assert.True(chests.IsShown);
    }

    [Fact]
    public void AfterTheExtraKeysTheScreenHidesOneSecondAfterTheSixthOpeningWithoutASecondOffer()
    {
        // Starting from no money makes the stored amount equal to the plain sum of the six
        // rewards.
        var (game, chests) = ShownChests(money: 0);
        using var _ = game;
        var threeKeys = Child(chests, "ThreeKeys");
        for (int i = 0; i < 3; i++) Click(chests, i);
        game.StepSeconds(0.6f);
        chests.ThreeKeysButton.GetComponent<UIButton>()!.Click();
        game.StepSeconds(0.6f);
        var keyImages = Enumerable.Range(1, 3).Select(k => Child(chests, $"Keys/Key{k}").GameObject.GetComponent<UIImage>()!).ToArray();
        Assert.All(keyImages, image => Assert.Equal("Key", image.Sprite!.Name));
        // Taken after the offer has gone away again; finding the same position at the end shows
        // that no second offer slid in.
        var away = threeKeys.LocalPosition;
        for (int i = 3; i < 6; i++) Click(chests, i);
        Assert.All(keyImages, image => Assert.Equal("KeySpent", image.Sprite!.Name));
        Assert.Equal(Enumerable.Range(0, 6).Sum(chests.RewardOf), game.Settings.GetInt("Money"));

        // A click in the last second opens nothing and does not hide the screen a second time.
        Click(chests, 7);
        Assert.False(chests.IsOpened(7));
        // The clock runs from the sixth opening: 0.95 s is still shown, 1.05 s is hidden.
        game.StepSeconds(0.95f);
        Assert.True(chests.IsShown);
        game.StepSeconds(0.1f);
        Assert.False(chests.IsShown);
        Assert.Equal(away, threeKeys.LocalPosition);
        game.StepSeconds(0.4f);
        Assert.False(chests.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Each case spoils one piece of wiring. A chest's button must pass the chest's own zero-based
    /// place, so slot 4 passing 5 is refused, and so is Chest7 listed again in slot 8, because its
    /// button passes 7.
    /// </summary>
    [Theory]
    [InlineData("\"Argument\": 4 }", "\"Argument\": 5 }", "_chests[4]", "Argument 4, found ChestWindow on 'ChestWindow', 'OpenChest', Argument 5")]
    [InlineData("\"_keyOn\": \"Key\",", "", "_keyOn", "must be set")]
    [InlineData("\"./ChestPanel/Chest8\"]", "\"./ChestPanel/Chest7\"]", "_chests[8]", "Argument 8, found ChestWindow on 'ChestWindow', 'OpenChest', Argument 7")]
    [InlineData(", \"./Keys/Key3\"]", "]", "_keysImage", "must hold 3 entries, found 2")]
    public void AMiswiredChestScreenStopsTheLoadAtItsField(string from, string to, string field, string problem)
    {
        using var game = new TestGame();
        var hud = File.ReadAllText(Path.Combine(TestGame.RepositoryContentFolder, "templates", "HUD.json"));
        // Without this check a change in the template could make the replacement do nothing, and
        // the test would no longer spoil the wiring.
        Assert.Contains(from, hud);
        game.WriteTemplate("HUD", hud.Replace(from, to));
        game.WriteScene("Chests", """{ "objects": [ { "name": "HUD", "template": "HUD" } ] }""");

        var error = Assert.Throws<SceneFileException>(() => game.LoadScene("Chests"));

        Assert.Contains("templates/HUD.json", error.Message);
        Assert.Contains($"ChestWindow.{field}", error.Message);
        Assert.Contains(problem, error.Message);
    }
}
