/*
 * Checks the one-shot routines of ZelvoLibrary, each of which waits and then makes a single change
 * to its target. Two theories run every name in Members through Arrange, which prepares the
 * target, builds the routine and pairs it with a check that tells whether the change has happened.
 * The first theory steps a RoutineStage past the wait and expects the change; the second destroys
 * the target during the wait and expects none. A separate fact follows the building button through
 * to its click handler. Members and the switch in Arrange must name the same cases, because an
 * unknown name throws.
 */
using System.Collections;
using SquadTrail.Game;
using SquadTrail.Platform;

namespace SquadTrail.Tests.Game.Transitions;

public class OneShotTests
{
    /// <summary>
    /// Two of the stage's 0.125 s frames, so the wait is still open after one step and has run out
    /// on the second.
    /// </summary>
    private const float Delay = 0.25f;

    public static TheoryData<string> Members => new()
    {
        "Activate", "Deactivate", "ActivateCollider", "ActivateBuildingButton", "ChangeRaycastImage",
        "PlayParticleDelay", "PlayAnimatorWithDelay", "WorkingAnimator", "ChangeMaterialDelay", "ChangeSpriteDelay",
    };

    [Theory]
    [MemberData(nameof(Members))]
    public void DoesItsOneThingOnceTheWaitHasRunOut(string member)
    {
        using var stage = new RoutineStage();
        var shot = Arrange(member, stage.CreateObject());

        stage.Start(shot.Routine);
        stage.Step();
        Assert.False(shot.Done(), "nothing happens before the wait has run out");
        stage.Step();

        Assert.True(shot.Done());
        Assert.False(stage.IsRunning);
    }

    [Theory]
    [MemberData(nameof(Members))]
    public void LeavesATargetDestroyedDuringTheWaitAlone(string member)
    {
        using var stage = new RoutineStage();
        var target = stage.CreateObject();
        var shot = Arrange(member, target);
        stage.Start(shot.Routine);

        // Start has already entered the wait, so the target disappears in the middle of it. The
        // two steps that follow would have been enough to make the change.
        stage.Engine.Destroy(target);
        stage.Step(2);

        Assert.False(stage.IsRunning);
        Assert.False(shot.Done());
    }

    [Fact]
    public void BuildingButtonEndsEnabledFullAndOpaqueWhiteWhateverItShowedBefore()
    {
        using var stage = new RoutineStage();
        var go = stage.CreateObject("Button");
        var owner = stage.CreateObject("Owner").AddComponent<ClickCounter>();
        var button = go.AddComponent<UIButton>();
        button.OnClick = new OperationBinding(owner, nameof(ClickCounter.Count));
        button.Enabled = false;
        var image = go.AddComponent<UIImage>();
        image.FillAmount = 0.3f;
        image.Color = new Color(0.2f, 0.1f, 0.7f, 0.4f);
        // This click lands while the button is disabled and must not count. The single click
        // expected at the end can then only come from the one after the routine.
        button.Click();

        stage.Start(ZelvoLibrary.ActivateBuildingButton(go, 0f));
        // Even a wait of zero is given one frame before the result is read.
        stage.Step();
        button.Click();

        Assert.Equal((1f, Color.White), (image.FillAmount, image.Color));
        Assert.Equal(1, owner.Clicks);
    }

    /// <summary>
    /// Done is evaluated afresh at each call, so one check serves both before and after the wait.
    /// </summary>
    private sealed record Shot(IEnumerator Routine, Func<bool> Done);

    /// <summary>
    /// Where the change could already hold, the target is first put in the opposite state, such as
    /// inactive for Activate. Otherwise Done would be true before the routine did anything.
    /// </summary>
    private static Shot Arrange(string member, GameObject g)
    {
        switch (member)
        {
            case "Activate":
                g.SetActive(false);
                return new(ZelvoLibrary.Activate(g, Delay), () => g.ActiveSelf);
            case "Deactivate":
                // The IsDestroyed test keeps a destroyed target from passing as a deactivated one
                // in the destruction theory.
                return new(ZelvoLibrary.Deactivate(g, Delay), () => !g.ActiveSelf && !g.IsDestroyed);
            case "ActivateCollider":
            {
                var collider = g.AddComponent<ProbeCollider>();
                return new(ZelvoLibrary.ActivateCollider(collider, Delay, false), () => !collider.Enabled);
            }
            case "ActivateBuildingButton":
            {
                var button = g.AddComponent<UIButton>();
                button.Enabled = false;
                var image = g.AddComponent<UIImage>();
                image.FillAmount = 0f;
                return new(ZelvoLibrary.ActivateBuildingButton(g, Delay), () => button.Enabled && image.FillAmount == 1f);
            }
            case "ChangeRaycastImage":
            {
                var image = g.AddComponent<UIImage>();
                return new(ZelvoLibrary.ChangeRaycastImage(image, false, Delay), () => !image.RaycastTarget);
            }
            case "PlayParticleDelay":
            {
                var effect = g.AddComponent<ParticleEffect>();
                return new(ZelvoLibrary.PlayParticleDelay(g, Delay), () => effect.IsPlaying);
            }
            case "PlayAnimatorWithDelay":
            {
                var animator = g.AddComponent<Animator>();
                return new(ZelvoLibrary.PlayAnimatorWithDelay(animator, Delay, "UnTiedUp"), () => animator.IsInState("UnTiedUp"));
            }
            case "WorkingAnimator":
            {
                var animator = g.AddComponent<Animator>();
                animator.Enabled = false;
                return new(ZelvoLibrary.WorkingAnimator(g, Delay, true), () => animator.Enabled);
            }
            case "ChangeMaterialDelay":
            {
                var mesh = g.AddComponent<MeshRenderer>();
                var gold = new Material { Name = "Gold" };
                return new(ZelvoLibrary.ChangeMaterialDelay(g, gold, Delay), () => mesh.Material == gold);
            }
            case "ChangeSpriteDelay":
            {
                var sprite = g.AddComponent<SpriteRenderer>();
                var star = new Sprite("Star");
                return new(ZelvoLibrary.ChangeSpriteDelay(g, star, Delay), () => sprite.Sprite == star);
            }
            default:
                throw new ArgumentException($"No such one-shot in the table: {member}");
        }
    }

    /// <summary>
    /// Adds nothing to Collider; it gives Arrange a concrete component whose Enabled flag can be
    /// watched.
    /// </summary>
    private sealed class ProbeCollider : Collider
    {
    }
}

/// <summary>
/// OperationBinding reaches Count by its name, so the count rises only when a click really gets
/// through the button.
/// </summary>
internal sealed class ClickCounter : Behaviour
{
    public int Clicks { get; private set; }

    public void Count() => Clicks++;
}
