using System.Numerics;

namespace SquadTrail.Platform;

/// <summary>Receives each active element of a canvas, parents before children, in drawing order.</summary>
public interface IUIVisitor
{
    /// <summary>
    /// <paramref name="rect"/> is the element's rectangle in canvas units with every scale applied;
    /// <paramref name="scale"/> the product of the scales down to it. Return false to skip its children.
    /// </summary>
    bool Visit(GameObject element, UIRectangle rect, Vector2 scale);
}

/// <summary>
/// Lays out the elements of a canvas: each <see cref="UIRect"/> inside its parent's rectangle, an
/// object without one fills its parent. Inactive objects and their children are skipped. Nothing is
/// stored, so moving or scaling a transform takes effect at the next walk.
/// </summary>
public static class UILayout
{
    public static void Walk<TVisitor>(Canvas canvas, Vector2 canvasSize, ref TVisitor visitor) where TVisitor : struct, IUIVisitor
    {
        var root = canvas.Transform;
        if (!root.GameObject.ActiveInHierarchy) return;
        var rect = new UIRectangle(0f, 0f, canvasSize.X, canvasSize.Y);
        for (int i = 0; i < root.ChildCount; i++) WalkNode(root.GetChild(i), rect, Vector2.Zero, Vector2.One, ref visitor);
    }

    /// <summary>
    /// Visits <paramref name="node"/> laid out in <paramref name="parentRect"/> (parent units), where
    /// the parent maps its units to the canvas by offset + scale * point.
    /// </summary>
    private static void WalkNode<TVisitor>(Transform node, UIRectangle parentRect, Vector2 offset, Vector2 scale, ref TVisitor visitor)
        where TVisitor : struct, IUIVisitor
    {
        if (!node.GameObject.ActiveSelf) return;
        var layout = node.GameObject.GetComponent<UIRect>();
        var local = layout?.Layout(parentRect) ?? parentRect;
        var pivot = layout?.PivotPoint(local) ?? local.Center;
        var own = new Vector2(node.LocalScale.X, node.LocalScale.Y);
        // Children and the element itself scale about the pivot: p -> pivot + (p - pivot) * own.
        var childOffset = offset + scale * (pivot - pivot * own);
        var childScale = scale * own;
        var min = childOffset + childScale * new Vector2(local.X, local.Y);
        var size = childScale * new Vector2(local.Width, local.Height);
        var canvasRect = new UIRectangle(
            MathF.Min(min.X, min.X + size.X), MathF.Min(min.Y, min.Y + size.Y), MathF.Abs(size.X), MathF.Abs(size.Y));
        if (!visitor.Visit(node.GameObject, canvasRect, childScale)) return;
        for (int i = 0; i < node.ChildCount; i++) WalkNode(node.GetChild(i), local, childOffset, childScale, ref visitor);
    }

    /// <summary>The rectangle of one element in canvas units, or null when it is not under that canvas or not shown.</summary>
    public static UIRectangle? RectOf(Canvas canvas, Vector2 canvasSize, GameObject element)
    {
        var finder = new ElementFinder(element);
        Walk(canvas, canvasSize, ref finder);
        return finder.Found;
    }

    private struct ElementFinder(GameObject target) : IUIVisitor
    {
        public UIRectangle? Found;

        public bool Visit(GameObject element, UIRectangle rect, Vector2 scale)
        {
            if (element == target) Found = rect;
            return Found is null;
        }
    }
}
