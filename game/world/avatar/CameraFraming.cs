using System.Numerics;
using System.Runtime.InteropServices;
using Kolvex.Engine;

/// <summary>
/// Where the follow camera may look, per world: it does not look past the shop's walls (past the back wall only
/// where the HUD sits), and it keeps the boxes it is asked to keep clear (the shop's sign, what waits to be built)
/// out from under the screen rectangles the HUD covers. The avatar staying on screen comes before both. The HUD
/// registers its rectangles, the sign and the build sites their boxes; the camera rig asks <see cref="Frame"/>
/// for the point to follow instead of the avatar itself.
/// </summary>
public sealed class CameraFraming : EngineSystem
{
    /// <summary>World units the avatar keeps from the left and right edges of the view.</summary>
    public const float SideMargin = 1f;
    /// <summary>Share of the screen height the avatar keeps from the bottom and from the top.</summary>
    public const float BottomMargin = 0.1f, TopMargin = 0.2f;
    /// <summary>Share of the screen height the avatar keeps from the bottom while the camera holds at the front wall.</summary>
    public const float FrontMargin = 0.05f;
    /// <summary>Share of the screen width the avatar keeps from either side while the camera moves to keep a box clear.</summary>
    public const float SideShare = 0.05f;
    /// <summary>World units past the floor's front and back edges the view may show: the walls standing on them.</summary>
    public const float WallAllowance = 0.6f;
    // The search for a follow point that keeps the boxes clear: steps along the shop's depth, and how far it looks.
    private const float Step = 0.25f;
    private const int Steps = 80;
    // World units of extra shift that looking forward, or changing sides, is worth avoiding.
    private const float ForwardCost = 4f, Switch = 1f;

    private readonly List<RectTransform> covers = new();
    private readonly List<BoxCollider> keepClear = new();
    // Boxes given in the world (what is to be built next: its coin ring, price board and advert pad), by owner.
    private readonly List<(object Owner, Bounds Box, int Weight)> worldBoxes = new();
    // How much each prepared box counts when it cannot be kept clear, in the order of its corners.
    private readonly List<int> weights = new();
    // One framing's worth of what does not change between the placements it tries: the kept-clear boxes' world
    // corners (eight a box) and, once first needed, the covers' screen rectangles.
    private readonly List<Vector3> corners = new();
    private readonly List<Rect> coverRects = new();
    private bool coverRectsKnown;

    public static CameraFraming Of(World world) => world.GetSystem<CameraFraming>();

    public IReadOnlyList<RectTransform> Covers => covers;
    public IReadOnlyList<BoxCollider> KeptClear => keepClear;

    public void AddCover(RectTransform rect) { if (!covers.Contains(rect)) covers.Add(rect); }
    public void RemoveCover(RectTransform rect) => covers.Remove(rect);
    public void AddKeepClear(BoxCollider box) { if (!keepClear.Contains(box)) keepClear.Add(box); }
    public void RemoveKeepClear(BoxCollider box) => keepClear.Remove(box);

    /// <summary>
    /// Keeps <paramref name="box"/> (world axes) clear of the HUD for <paramref name="owner"/>, replacing what it asked
    /// before. Where not every box can be kept clear, those of more <paramref name="weight"/> go first (a sign weighs 1).
    /// </summary>
    public void SetKeepClear(object owner, Bounds box, int weight = 1)
    {
        for (int i = 0; i < worldBoxes.Count; i++)
            if (ReferenceEquals(worldBoxes[i].Owner, owner)) { worldBoxes[i] = (owner, box, weight); return; }
        worldBoxes.Add((owner, box, weight));
    }

    /// <summary>Drops the box <paramref name="owner"/> asked to keep clear, if any.</summary>
    public void RemoveKeepClear(object owner)
    {
        for (int i = worldBoxes.Count - 1; i >= 0; i--)
            if (ReferenceEquals(worldBoxes[i].Owner, owner)) worldBoxes.RemoveAt(i);
    }

    /// <summary>Measures the world box round what objects show: their shapes, and their labels at about their width.</summary>
    public struct BoxBuilder
    {
        private Vector3 min, max;
        private bool any;

        /// <summary>The box so far; none while nothing was added.</summary>
        public readonly Bounds? Box => any ? new Bounds(min, max) : null;

        public void Add(SceneObject root)
        {
            if (!any) { min = new Vector3(float.MaxValue); max = new Vector3(float.MinValue); }
            foreach (var shape in root.GetComponentsInChildren<ShapeRenderer>(true))
            {
                var m = shape.ShapeToWorld;
                for (int k = 0; k < 8; k++) Take(Vector3.Transform(Corner(Vector3.Zero, new Vector3(0.5f), k), m));
            }
            // A label's size is its letter height; a letter is about six tenths of it wide.
            foreach (var text in root.GetComponentsInChildren<TextMesh>(true))
            {
                var at = text.Transform.Position;
                float halfWidth = text.Size * 0.3f * Math.Max(1, text.Text.Length);
                var half = new Vector3(halfWidth, text.Size * 0.6f, text.Size * 0.6f);
                Take(at - half);
                Take(at + half);
            }
        }

        private void Take(Vector3 p)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
            any = true;
        }
    }

    /// <summary>The world boxes kept clear now.</summary>
    public int KeptClearBoxes => worldBoxes.Count;

    /// <summary>
    /// The point the camera follows for an avatar at <paramref name="avatar"/>, the camera sitting at that point plus
    /// <paramref name="offset"/> turned by <paramref name="rotation"/>. <paramref name="current"/> is the point it
    /// follows now: of two ways to keep the boxes clear it keeps the nearer, so it does not swing back and forth.
    /// </summary>
    public Vector3 Frame(Camera cam, Vector3 avatar, Vector3 current, Vector3 offset, Quaternion rotation, float width, float height, Rect? floor)
    {
        var goal = avatar;
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        float aspect = width / MathF.Max(1f, height);
        float tanV = cam.TanHalfVertical(aspect);
        // Along the depth first: where the camera may follow without looking past the front or back wall, and where
        // the avatar stays in view. Without a floor anything goes.
        float zMin = float.NegativeInfinity, zMax = float.PositiveInfinity;
        float avatarBack = avatar.Z - GroundAhead(offset, rotation, 1f - 2f * TopMargin, tanV);
        float avatarFront = avatar.Z - GroundAhead(offset, rotation, 2f * FrontMargin - 1f, tanV);
        if (floor is Rect f && Vector3.Dot(-offset, forward) > 0)
        {
            // The bottom edge of the screen meets the floor no nearer than the front wall; the floor's back edge
            // sits no lower than the HUD's lower edge, so what stands at the back wall comes out from under the HUD
            // and the sky over the wall stays behind it. A shop shallower than the view shows past the back rather
            // than empty ground in front of the shop.
            float front = f.Y - WallAllowance - GroundAhead(offset, rotation, -1f, tanV);
            float back = f.YMax + WallAllowance - GroundAhead(offset, rotation, 1f - 2f * HudShare(height), tanV);
            zMin = front;
            zMax = MathF.Max(front, back);
            goal.Z = Math.Clamp(avatar.Z, zMin, zMax);
            // The avatar on screen comes first.
            if (avatarBack <= avatarFront) goal.Z = Math.Clamp(goal.Z, avatarBack, avatarFront);

            goal.X = SideFor(goal, avatar, offset, forward, tanV * aspect, f);
        }
        if (keepClear.Count + worldBoxes.Count == 0 || covers.Count == 0) return goal;
        Prepare();
        int goalCovered = CoveredPrepared(cam, goal, offset, rotation, width, height);
        if (goalCovered == 0) return goal;

        // Along the depth: the nearest point that keeps the boxes clear and the avatar in view; where none keeps them
        // all clear, the one that leaves the least under the HUD (what waits to be built weighs more than the sign).
        // Looking further back (the sign lower, below the HUD) is preferred to looking further forward (the sign
        // pushed up off the screen, where it would peek out cut at the top edge); a swing from one to the other comes
        // only when it must. Tried nearest first: once all is clear, no point further out than the cheapest found can
        // cost less, since the distance alone is its least cost. Of equal costs the lowest step wins.
        // The search never looks past the front wall. Past the back wall it may, when that is the only way: the
        // avatar is near the back, and the sign goes below the HUD, the sky above the wall staying behind the HUD.
        // The cost counts from where the walls put the camera.
        var best = goal;
        int bestCovered = goalCovered;
        float bestCost = 0f;
        int bestStep = 0;
        for (int d = 0; d <= Steps && (bestCovered > 0 || d * Step <= bestCost); d++)
        {
            for (int i = -d; i <= d; i += Math.Max(1, 2 * d))
            {
                var at = goal with { Z = goal.Z + i * Step };
                if (at.Z < zMin - 1e-3f) continue;
                if (floor is Rect fl) at.X = SideFor(at, avatar, offset, forward, tanV * aspect, fl);
                if (!AvatarInView(cam, avatar, at, offset, rotation, width, height)) continue;
                int covered = CoveredPrepared(cam, at, offset, rotation, width, height);
                if (covered > bestCovered) continue;
                float cost = MathF.Abs(i * Step) + (i < 0 ? ForwardCost : 0f) + (MathF.Sign(at.Z - goal.Z) == MathF.Sign(current.Z - goal.Z) ? 0f : Switch);
                if (covered < bestCovered || cost < bestCost || (cost == bestCost && i < bestStep))
                {
                    bestCovered = covered;
                    bestCost = cost;
                    best = at;
                    bestStep = i;
                }
            }
        }
        return best;
    }

    // The share of the screen height, from the top, that the HUD's covers take (their lowest edge); at most 0.4.
    private float HudShare(float height)
    {
        float share = 0f;
        for (int c = 0; c < covers.Count; c++)
        {
            var cover = covers[c];
            if (!cover.IsLive() || !cover.SceneObject.ActiveInHierarchy) continue;
            share = MathF.Max(share, 1f - cover.ScreenRect.Y / MathF.Max(1f, height));
        }
        return Math.Clamp(share, 0f, 0.4f);
    }

    /// <summary>
    /// Sideways, for the camera following <paramref name="at"/>'s depth: the view's half width at the avatar's depth
    /// (which does not change as the camera slides sideways) keeps the view inside the side walls and the avatar
    /// inside the view.
    /// </summary>
    private static float SideFor(Vector3 at, Vector3 avatar, Vector3 offset, Vector3 forward, float tanH, Rect floor)
    {
        float depth = Vector3.Dot(avatar - (at + offset), forward);
        if (depth <= 0) return at.X;
        float halfWidth = depth * tanH;
        float lo = floor.X + halfWidth, hi = floor.XMax - halfWidth;
        float x = lo <= hi ? Math.Clamp(avatar.X, lo, hi) : floor.Center.X;
        float reach = MathF.Max(0f, halfWidth - SideMargin);
        return Math.Clamp(x, avatar.X - reach, avatar.X + reach);
    }

    /// <summary>
    /// How far ahead of the followed point (along world z) the floor meets the screen row at <paramref name="ny"/>
    /// (-1 the bottom edge, 1 the top), the camera at the point plus <paramref name="offset"/>; a row that looks
    /// above the horizon meets it infinitely far.
    /// </summary>
    private static float GroundAhead(Vector3 offset, Quaternion rotation, float ny, float tanV)
    {
        var dir = Vector3.Transform(new Vector3(0f, ny * tanV, 1f), rotation);
        if (dir.Y >= -1e-4f || offset.Y <= 0f) return ny < 0 ? float.NegativeInfinity : float.PositiveInfinity;
        return offset.Z + dir.Z * (-offset.Y / dir.Y);
    }

    /// <summary>Whether, with the camera following <paramref name="at"/>, no kept-clear box lies under a cover.</summary>
    public bool Clear(Camera cam, Vector3 at, Vector3 offset, Quaternion rotation, float width, float height)
    {
        Prepare();
        return CoveredPrepared(cam, at, offset, rotation, width, height) == 0;
    }

    private void Prepare()
    {
        corners.Clear();
        weights.Clear();
        coverRects.Clear();
        coverRectsKnown = false;
        for (int b = 0; b < keepClear.Count; b++)
        {
            var box = keepClear[b];
            if (!box.IsLive() || !box.SceneObject.ActiveInHierarchy) continue;
            var t = box.Transform;
            var half = box.Size * 0.5f;
            for (int k = 0; k < 8; k++) corners.Add(t.TransformPoint(Corner(box.Center, half, k)));
            weights.Add(1);
        }
        for (int b = 0; b < worldBoxes.Count; b++)
        {
            var box = worldBoxes[b].Box;
            for (int k = 0; k < 8; k++) corners.Add(Corner(box.Center, box.Extents, k));
            weights.Add(worldBoxes[b].Weight);
        }
    }

    // The weight of the kept-clear boxes that lie under a cover, with the camera following at.
    private int CoveredPrepared(Camera cam, Vector3 at, Vector3 offset, Quaternion rotation, float width, float height)
    {
        var view = cam.ProjectionAt(at + offset, rotation, width, height);
        int covered = 0;
        for (int b = 0; b < corners.Count; b += 8)
        {
            if (!ScreenBox(view, cam.Near, CollectionsMarshal.AsSpan(corners).Slice(b, 8), width, height, out var r)) continue;
            if (!coverRectsKnown)
            {
                for (int c = 0; c < covers.Count; c++)
                {
                    var cover = covers[c];
                    if (cover.IsLive() && cover.SceneObject.ActiveInHierarchy) coverRects.Add(cover.ScreenRect);
                }
                coverRectsKnown = true;
            }
            for (int c = 0; c < coverRects.Count; c++)
                if (coverRects[c].Overlaps(r)) { covered += weights[b / 8]; break; }
        }
        return covered;
    }

    /// <summary>The box's screen rectangle seen from a camera at <paramref name="camPos"/>; false when it lies off screen or behind.</summary>
    public static bool ScreenBox(Camera cam, BoxCollider box, Vector3 camPos, Quaternion rotation, float width, float height, out Rect rect)
    {
        var t = box.Transform;
        var half = box.Size * 0.5f;
        Span<Vector3> world = stackalloc Vector3[8];
        for (int k = 0; k < 8; k++) world[k] = t.TransformPoint(Corner(box.Center, half, k));
        return ScreenBox(cam.ProjectionAt(camPos, rotation, width, height), cam.Near, world, width, height, out rect);
    }

    private static bool ScreenBox(in ScreenProjection view, float near, ReadOnlySpan<Vector3> world, float width, float height, out Rect rect)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int k = 0; k < world.Length; k++)
        {
            var s = view.Project(world[k]);
            if (s.Z <= near) { rect = default; return false; }
            min = Vector2.Min(min, new Vector2(s.X, s.Y));
            max = Vector2.Max(max, new Vector2(s.X, s.Y));
        }
        rect = Rect.FromMinMax(min, max);
        return rect.Overlaps(new Rect(0, 0, width, height));
    }

    private static Vector3 Corner(Vector3 center, Vector3 half, int k)
        => center + new Vector3((k & 1) == 0 ? -half.X : half.X, (k & 2) == 0 ? -half.Y : half.Y, (k & 4) == 0 ? -half.Z : half.Z);

    private static bool AvatarInView(Camera cam, Vector3 avatar, Vector3 at, Vector3 offset, Quaternion rotation, float width, float height)
    {
        var s = cam.WorldToScreenPoint(avatar, at + offset, rotation, width, height);
        // Nearer the camera than the plain follow puts it, the avatar sits further out to the side.
        return s.Z > cam.Near && s.Y >= height * BottomMargin && s.Y <= height * (1f - TopMargin)
            && s.X >= width * SideShare && s.X <= width * (1f - SideShare);
    }
}
