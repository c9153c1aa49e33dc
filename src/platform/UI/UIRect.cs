using System.Numerics;

namespace SquadTrail.Platform;

/// <summary>A rectangle in canvas units: origin bottom left, y up.</summary>
public readonly record struct UIRectangle(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;

    public float Top => Y + Height;

    public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);

    public bool Contains(Vector2 point) => point.X >= X && point.X <= Right && point.Y >= Y && point.Y <= Top;
}

/// <summary>
/// The layout of a user interface element inside its parent's rectangle. The anchors pick a point
/// or a span of the parent (0,0 its lower left, 1,1 its upper right); the element's
/// <see cref="Pivot"/> sits at that anchor point moved by <see cref="AnchoredPosition"/>, which is
/// the transform's local x and y, so routines that move a transform move a panel; <see cref="Size"/>
/// is the element's size, added to the anchor span when the anchors are apart. The transform's
/// local scale scales the element and its children about the pivot.
/// </summary>
public sealed class UIRect : Component
{
    [Configured] public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    [Configured] public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    [Configured] public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    [Configured] public Vector2 Size { get; set; } = new(100f, 100f);

    [Configured]
    public Vector2 AnchoredPosition
    {
        get => new(Transform.LocalPosition.X, Transform.LocalPosition.Y);
        set => Transform.LocalPosition = new Vector3(value.X, value.Y, Transform.LocalPosition.Z);
    }

    /// <summary>Fills the parent completely.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Size = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>
    /// This element's rectangle, in the parent's units, before this element's own scale, given the
    /// parent's rectangle.
    /// </summary>
    public UIRectangle Layout(UIRectangle parent)
    {
        var anchorMin = new Vector2(parent.X + parent.Width * AnchorMin.X, parent.Y + parent.Height * AnchorMin.Y);
        var anchorMax = new Vector2(parent.X + parent.Width * AnchorMax.X, parent.Y + parent.Height * AnchorMax.Y);
        var size = anchorMax - anchorMin + Size;
        var pivot = anchorMin + (anchorMax - anchorMin) * Pivot + AnchoredPosition;
        var min = pivot - size * Pivot;
        return new UIRectangle(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>The point about which this element scales, in the parent's units.</summary>
    public Vector2 PivotPoint(UIRectangle own) => new(own.X + own.Width * Pivot.X, own.Y + own.Height * Pivot.Y);
}
