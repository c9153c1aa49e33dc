using System.Collections;
using SquadTrail.Platform;

namespace SquadTrail.Game;

// One thing done after a wait. Nothing is read before the wait runs out; a target gone by then is left alone.
public static partial class ZelvoLibrary
{
    public static IEnumerator Activate(GameObject g, float time)
    {
        yield return new Wait(time);
        if (GameObject.Exists(g)) g.SetActive(true);
    }

    public static IEnumerator Deactivate(GameObject g, float time)
    {
        yield return new Wait(time);
        if (GameObject.Exists(g)) g.SetActive(false);
    }

    public static IEnumerator ActivateCollider(Collider g, float time, bool status)
    {
        yield return new Wait(time);
        if (Component.Exists(g)) g.Enabled = status;
    }

    /// <summary>After the delay, enables the object's button and shows its image full and opaque white.</summary>
    public static IEnumerator ActivateBuildingButton(GameObject go, float delay)
    {
        yield return new Wait(delay);
        if (!GameObject.Exists(go)) yield break;
        var button = go.GetComponent<UIButton>();
        if (button is not null) button.Enabled = true;
        var image = go.GetComponent<UIImage>();
        if (image is null) yield break;
        image.FillAmount = 1f;
        image.Color = Color.White;
    }

    /// <summary>After the delay, sets whether the image catches the pointer. Note the flag comes before the delay.</summary>
    public static IEnumerator ChangeRaycastImage(UIImage i, bool status, float delay)
    {
        yield return new Wait(delay);
        if (Component.Exists(i)) i.RaycastTarget = status;
    }

    public static IEnumerator PlayParticleDelay(GameObject g, float time)
    {
        yield return new Wait(time);
        if (GameObject.Exists(g)) g.GetComponent<ParticleEffect>()?.Play();
    }

    /// <summary>After the delay, plays the named state. Note the delay comes before the name.</summary>
    public static IEnumerator PlayAnimatorWithDelay(Animator g, float delay, string animationName)
    {
        yield return new Wait(delay);
        if (Component.Exists(g)) g.Play(animationName);
    }

    /// <summary>After the wait, enables or disables the animation controller on <paramref name="t"/>.</summary>
    public static IEnumerator WorkingAnimator(GameObject t, float time, bool status)
    {
        yield return new Wait(time);
        if (!GameObject.Exists(t)) yield break;
        var animator = t.GetComponent<Animator>();
        if (animator is not null) animator.Enabled = status;
    }

    /// <summary>After the delay, gives the object's static mesh <paramref name="newMat"/> as its material.</summary>
    public static IEnumerator ChangeMaterialDelay(GameObject g, Material newMat, float delay)
    {
        yield return new Wait(delay);
        if (!GameObject.Exists(g)) yield break;
        var mesh = g.GetComponent<MeshRenderer>();
        if (mesh is not null) mesh.Material = newMat;
    }

    public static IEnumerator ChangeSpriteDelay(GameObject obj, Sprite s, float delayTime)
    {
        yield return new Wait(delayTime);
        if (!GameObject.Exists(obj)) yield break;
        var sprite = obj.GetComponent<SpriteRenderer>();
        if (sprite is not null) sprite.Sprite = s;
    }
}
