/*
 * Flattens a canvas hierarchy into a bottom-first sequence of graphics and hands each one to a
 * struct visitor that gathers graphics, draw items or raycast hits. Walk seeds the state from the
 * canvas and the groups above it, then Node recurses through the children. The depth counter and
 * visitor travel by reference and so run on across siblings, while alpha and blocking are copies
 * that end with their subtree. Visitors append to the caller's list without clearing it.
 */
using System.Numerics;

namespace Flagfall.Engine;

/// <summary>The walk down a separately drawn canvas, in draw order, carrying each object's world matrix, rectangle and
/// canvas-group state down so a whole canvas costs one pass.</summary>
internal static class CanvasWalk
{
    internal interface IVisitor
    {
        void Visit(Graphic graphic, in Matrix3x2 world, in Rect rect, float alpha, bool blocksRaycasts, int depth);
    }

    /// <summary>
    /// The struct constraint lets Visit be called without boxing the visitor.
    /// </summary>
    public static void Walk<TVisitor>(Canvas canvas, ref TVisitor visitor) where TVisitor : struct, IVisitor
    {
        var root = canvas.Transform;
        var world = root.LocalToWorld;
        var rect = root is RectTransform rt ? rt.LocalRect : default;
        // Group state starts at the parent because Node applies the canvas object's own group;
        // starting here would count an alpha of 0.5 twice, giving 0.25.
        var parent = root.Parent?.SceneObject;
        var alpha = parent is null ? 1f : CanvasGroup.AlphaAt(parent);
        var blocks = parent is null || CanvasGroup.BlocksRaycastsAt(parent);
        var depth = 0;
        Node(root, true, world, rect, alpha, blocks, ref depth, ref visitor);
    }

    private static void Node<TVisitor>(Transform t, bool isRoot, in Matrix3x2 world, in Rect rect, float alpha, bool blocks,
        ref int depth, ref TVisitor visitor) where TVisitor : struct, IVisitor
    {
        var obj = t.SceneObject;
        if (!obj.ActiveInHierarchy) return;
        var components = obj.Components;
        // Finishes before any graphic is visited, so a group also affects a graphic listed ahead
        // of it on the same object.
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            // A nested canvas that is off hides its subtree; one that overrides sorting draws on its own.
            if (!isRoot && c is Canvas nested && (!nested.Enabled || nested.OverrideSorting)) return;
            if (c is CanvasGroup g && g.Enabled)
            {
                alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
                blocks = g.IgnoreParentGroups ? g.BlocksRaycasts : blocks && g.BlocksRaycasts;
            }
        }
        // Depth advances only for visited graphics, giving consecutive numbers from 0 across the
        // canvas, even for several on one object.
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Graphic graphic && graphic.Enabled && !graphic.IsDestroyed)
                visitor.Visit(graphic, world, rect, alpha, blocks, depth++);

        var children = t.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            Vector2 position;
            Rect childRect;
            if (child is RectTransform crt) crt.LayoutIn(rect, out position, out childRect);
            else
            {
                // A plain transform has no rectangle, so rect transforms below it are laid out in
                // an empty one.
                position = child.LocalPosition;
                childRect = default;
            }
            // Row-vector order: scale, rotate, translate, then the parent's matrix. With scale 2
            // and position (10, 0), local point (1, 0) becomes (12, 0) in the parent.
            var local = Matrix3x2.CreateScale(child.LocalScale);
            if (child.LocalRotation != 0f) local *= Matrix3x2.CreateRotation(child.LocalRotation * MathUtil.Deg2Rad);
            local *= Matrix3x2.CreateTranslation(position);
            Node(child, false, local * world, childRect, alpha, blocks, ref depth, ref visitor);
        }
    }

    public static void CollectGraphics(Canvas canvas, List<Graphic> into)
    {
        var v = new GraphicCollector(into);
        Walk(canvas, ref v);
    }

    public static void CollectDrawItems(Canvas canvas, List<UIDrawItem> into)
    {
        var v = new DrawItemCollector(into, canvas.Runtime.Screen.Height);
        Walk(canvas, ref v);
    }

    /// <summary>Appends the raycast targets of one canvas under a UI-world point, topmost first.</summary>
    public static void Raycast(Canvas canvas, Vector2 screenPoint, List<RaycastResult> results)
    {
        // Remembers where this canvas's hits begin, so the reversal leaves earlier entries in
        // place; depths 0, 3, 7 become 7, 3, 0.
        var start = results.Count;
        var v = new RaycastCollector(canvas, UIScreen.ToWorld(canvas.Runtime, screenPoint), screenPoint, results);
        Walk(canvas, ref v);
        results.Reverse(start, results.Count - start);
    }

    private readonly struct GraphicCollector(List<Graphic> into) : IVisitor
    {
        public void Visit(Graphic graphic, in Matrix3x2 world, in Rect rect, float alpha, bool blocksRaycasts, int depth) => into.Add(graphic);
    }

    private readonly struct DrawItemCollector(List<UIDrawItem> into, int screenHeight) : IVisitor
    {
        public void Visit(Graphic graphic, in Matrix3x2 world, in Rect rect, float alpha, bool blocksRaycasts, int depth)
        {
            // Skipped items still use up a depth number, since Node counts before the visitor
            // decides.
            var color = graphic.DrawColor(alpha);
            if (color.A <= 0f) return;
            into.Add(new UIDrawItem(graphic, world, rect, color, screenHeight));
        }
    }

    private readonly struct RaycastCollector(Canvas canvas, Vector2 worldPoint, Vector2 screenPoint, List<RaycastResult> into) : IVisitor
    {
        public void Visit(Graphic graphic, in Matrix3x2 world, in Rect rect, float alpha, bool blocksRaycasts, int depth)
        {
            if (!graphic.RaycastTarget || !blocksRaycasts) return;
            // A collapsed graphic (a popup at scale 0) cannot be hit.
            if (!Matrix3x2.Invert(world, out var inverse)) return;
            // Testing in the graphic's own space keeps the rectangle check valid under rotation
            // and scale.
            var local = Vector2.Transform(worldPoint, inverse);
            if (!rect.Contains(local) || !graphic.IsRaycastLocationValid(local)) return;
            into.Add(new RaycastResult(graphic, canvas, canvas.SortingOrder, depth, screenPoint));
        }
    }
}
