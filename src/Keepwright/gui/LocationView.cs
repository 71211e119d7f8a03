using Keepwright.State;
using System.Numerics;
using Keepwright.Core;
using Keepwright.Core.Art;
using Keepwright.Engine;
using Keepwright.Engine.Animation;
using Keepwright.Engine.Rendering;
using Keepwright.Engine.Tweening;
using Keepwright.Engine.Scene;
using Keepwright.Gui;
using Keepwright.State.Balance;

namespace Keepwright.Gui;

/// <summary>A point of a courier path; its position is its local position in the location.</summary>
public class Node : BaseGUIBehaviour
{
    public Vector3 Position => transform.LocalPosition;
}

/// <summary>One courier path of a location: the courier number it belongs to and its nodes in walking order.</summary>
[Serializable]
public class NodesConfig
{
    public int Id;
    public List<Node> Nodes = new();
}

/// <summary>
/// One map location (an act, or a timed event's map): its backdrop, the building views laid out on it (the
/// cart's), the courier paths and the points where the map's ad chest may stand.
/// </summary>
public class LocationView : BaseBehaviour
{
    public int Id;
    public List<NodesConfig> NodesConfigs = new();
    public List<Vector2> AdChestPoints = new();
    public List<BuildingView> BuildingViews = new();

    /// <summary>The colour beyond the backdrop (the renderer's clear colour while this location is shown).</summary>
    public Color GroundColor = LocationLayout.DEFAULT_GROUND;

    /// <summary>The template builder of a location id.</summary>
    public static Func<LocationView> Builder(int id) => () => Build(id);

    // plants lean in the wind: a few sway clips of different lengths, so neighbours drift out of step
    private static readonly AnimatorClip[] SwayClips = BuildSways();
    private static readonly int SwayHash = Animator.StringToHash("Sway");

    private static AnimatorClip[] BuildSways()
    {
        var clips = new AnimatorClip[5];
        for (int i = 0; i < clips.Length; i++)
        {
            float a = 1.6f + 0.5f * i;
            clips[i] = new AnimatorClip(2.6f + 0.45f * i, loop: true)
            {
                Rotation = new Curve(new Keyframe(0f, 0f), new Keyframe(0.25f, a), new Keyframe(0.75f, -a), new Keyframe(1f, 0f)),
            };
        }
        return clips;
    }

    private static bool Sways(string name) =>
        name.Contains("Tree", StringComparison.Ordinal) || name.Contains("Pine", StringComparison.Ordinal) || name.Contains("Palm", StringComparison.Ordinal)
        || name.Contains("Flower", StringComparison.Ordinal) || name.Contains("Bush", StringComparison.Ordinal) || name.Contains("Reeds", StringComparison.Ordinal) || name.Contains("Grass", StringComparison.Ordinal);

    private static void Sway(SceneObject obj, Vector2 at)
    {
        int pick = (int)(MathF.Abs(at.X * 0.37f + at.Y * 0.61f)) % SwayClips.Length;
        var animator = obj.AddComponent<Animator>();
        animator.AddState("Sway", SwayClips[pick]);
        animator.Play(SwayHash);
    }

    // the ripples drift one repeat downstream and start again where they look the same
    private static readonly AnimatorClip FlowClip = new(3.2f, loop: true) { OffsetX = Curve.Linear(0f, 0f, 1f, LocationArt.GLINT_STEP) };
    private static readonly int FlowHash = Animator.StringToHash("Flow");

    private static void Flow(SceneObject obj)
    {
        var animator = obj.AddComponent<Animator>();
        animator.AddState("Flow", FlowClip);
        animator.Play(FlowHash);
    }

    /// <summary>Builds the location of an id from its layout record; an id without one gets an empty location.</summary>
    public static LocationView Build(int id)
    {
        var layout = LocationLayout.Of(id) ?? new LocationLayout(id, null, Array.Empty<Vector2>(), Array.Empty<LocationLayout.Path>(), LocationLayout.DEFAULT_GROUND);
        var root = new SceneObject("Location" + id);
        var location = root.AddComponent<LocationView>();
        location.Id = id;
        location.GroundColor = layout.Ground;
        location.AdChestPoints.AddRange(layout.AdChestPoints);

        var backdrop = new SceneObject("Backdrop", parent: root);
        var pieces = LocationLayout.Backdrop(id, LocationLayout.BackdropClear(layout));
        // the ground and the road's overlapping steps never move: one texture, one fill a frame
        var ground = new SceneObject("Ground", parent: backdrop).AddComponent<ComposedLayer>();
        ground.SortingOrder = LocationLayout.MIN_BACKDROP_ORDER;
        ground.Area = LocationArt.GroundArea;
        foreach (var s in pieces.Where(s => LocationArt.InGroundLayer(s.Name)).OrderBy(s => s.SortingOrder))
            ground.Add(new LayerPiece(TownLayout.Art(s.Name), s.Position, s.Scale, s.Mirror));
        foreach (var s in pieces)
        {
            if (LocationArt.InGroundLayer(s.Name)) continue;
            var obj = new SceneObject(s.Name, parent: backdrop);
            obj.Transform.LocalPosition = new Vector3(s.Position, 0f);
            obj.Transform.LocalScale = new Vector3(s.Scale, 1f);
            if (s.Mirror) obj.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
            var renderer = obj.AddComponent<SpriteRenderer>();
            renderer.Sprite = TownLayout.Art(s.Name);
            // the backdrop stays below every building
            renderer.SortingOrder = Math.Clamp(s.SortingOrder, LocationLayout.MIN_BACKDROP_ORDER, LocationLayout.MAX_BACKDROP_ORDER);
            if (Sways(s.Name)) Sway(obj, s.Position);
            else if (s.Name == LocationArt.STREAM_GLINT) Flow(obj);
        }

        if (layout.CartSpot is Vector2 cart)
            location.BuildingViews.Add(BuildingView.BuildCart(root, cart));

        foreach (var path in layout.Paths)
        {
            var config = new NodesConfig { Id = path.Id };
            var pathObject = new SceneObject("Path" + path.Id, parent: root);
            for (int i = 0; i < path.Points.Length; i++)
            {
                var nodeObject = new SceneObject("Node" + i, parent: pathObject);
                nodeObject.Transform.LocalPosition = new Vector3(path.Points[i], 0f);
                config.Nodes.Add(nodeObject.AddComponent<Node>());
            }
            location.NodesConfigs.Add(config);
        }
        return location;
    }
}

/// <summary>
/// The authored layout of a location id: the cart's spot (acts from 3 on), the ad chest points, the courier
/// paths (event maps only) and the ground colour. Building placements are the design data's act rows.
/// </summary>
public sealed record LocationLayout(int Id, Vector2? CartSpot, Vector2[] AdChestPoints, LocationLayout.Path[] Paths, Color Ground)
{
    public sealed record Path(int Id, Vector2[] Points);

    /// <summary>Where the elements of an act may stand: the camera shows them under the act's bound at every window aspect.</summary>
    public static readonly Rect Band = new(-560f, 150f, 1120f, 3000f);

    public const int MIN_BACKDROP_ORDER = -100;
    public const int MAX_BACKDROP_ORDER = -1;

    public static readonly Color DEFAULT_GROUND = Color.FromBytes(0x6F, 0xA8, 0x4A);

    /// <summary>The map ids that have a location: the acts of the design data (events join with their rows).</summary>
    public static readonly int[] Ids = { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, EVENT_ID };

    /// <summary>The first timed event's map.</summary>
    public const int EVENT_ID = 101;

    // the event chain's spots, as its placement rows put them: each courier walks from its building to the next
    private static readonly Vector2[] EventChain =
    {
        new(-250f, 520f), new(250f, 980f), new(-250f, 1440f), new(250f, 1900f), new(0f, 2400f), new(0f, 2850f),
    };

    /// <summary>The first act whose location holds the cart.</summary>
    public const int CART_ACT = 3;

    /// <summary>Where the cart stands: low on the right, clear of the first building's spot.</summary>
    public static readonly Vector2 CART_SPOT = new(340f, 480f);

    /// <summary>The camera's half height at the reference aspect, and where it starts.</summary>
    public const float VIEW_HALF_HEIGHT = 1344f;
    public const float TOP_MARGIN = 150f;
    public const float MAX_BOUND = 2000f;

    /// <summary>What one act places, in world units, by kind.</summary>
    public readonly record struct Element(string Kind, BuildingTypes Type, Rect Area);

    /// <summary>
    /// Every element the act rows and the layout place in a location: building sprites, nameplates with their
    /// bars, bag bubbles with their totals, figures, the cart with its bar and bubble, and the ad chest points.
    /// </summary>
    public static List<Element> Elements(int id)
    {
        var list = new List<Element>();
        var rows = GameBalance.Buildings?.BuildingUnlock;
        if (rows != null)
        {
            foreach (var row in rows)
            {
                if (row.Act != id || row.Type == BuildingTypes.GypsyCart) continue;
                var size = BuildingView.FootprintOf(row.Type);
                var at = new Vector2(row.PosX, row.PosY);
                list.Add(new("building", row.Type, new Rect(at.X - size.Width / 2f, at.Y, size.Width, size.Height)));
                var plate = at + new Vector2(row.NameplatePosX, row.NameplatePosY);
                // the plate, the dweller bars under it and the production bar over it
                float below = TownLayout.NAMEPLATE_H / 2f + TownLayout.STEP_BAR_H + 6f;
                float above = TownLayout.NAMEPLATE_H / 2f + 14f + TownLayout.BAR_H;
                list.Add(new("nameplate", row.Type, new Rect(plate.X - TownLayout.NAMEPLATE_W / 2f, plate.Y - below, TownLayout.NAMEPLATE_W, below + above)));
                var bag = at + new Vector2(row.BubblePosX, row.BubblePosY);
                float pill = 56f - 8f;
                list.Add(new("bubble", row.Type, new Rect(bag.X - 100f, bag.Y - TownLayout.BUBBLE_H / 2f - pill, 200f, TownLayout.BUBBLE_H + pill)));
                var figure = at + new Vector2(row.SilhouettePosX, row.SilhouettePosY);
                list.Add(new("figure", row.Type, new Rect(figure.X - 65f, figure.Y, 130f, 210f)));
            }
        }
        if (Of(id) is { } layout)
        {
            if (layout.CartSpot is Vector2 cart)
            {
                var size = BuildingView.FootprintOf(BuildingTypes.GypsyCart);
                list.Add(new("building", BuildingTypes.GypsyCart, new Rect(cart.X - size.Width / 2f, cart.Y, size.Width, size.Height)));
                float w = TownLayout.BAR_W - 60f;
                list.Add(new("nameplate", BuildingTypes.GypsyCart, new Rect(cart.X - w / 2f, cart.Y + TownLayout.CART_BAR_Y - TownLayout.BAR_H / 2f, w, TownLayout.BAR_H)));
                list.Add(new("bubble", BuildingTypes.GypsyCart, new Rect(cart.X - TownLayout.BUBBLE_W / 2f, cart.Y + TownLayout.CART_BUBBLE_Y - TownLayout.BUBBLE_H / 2f,
                    TownLayout.BUBBLE_W, TownLayout.BUBBLE_H)));
            }
            foreach (var p in layout.AdChestPoints) list.Add(new("chest", BuildingTypes.None, new Rect(p.X, p.Y, 0f, 0f)));
        }
        return list;
    }

    /// <summary>The plate alone of a building's nameplate element, without the bars a bought building shows under and over it.</summary>
    public static Rect PlateOf(Rect nameplate) =>
        new(nameplate.X, nameplate.Y + TownLayout.STEP_BAR_H + 6f, nameplate.Width, TownLayout.NAMEPLATE_H);

    /// <summary>The act's camera bound: the lowest height that shows its top element with a margin, from the start height to 2000.</summary>
    public static float CameraBound(int id)
    {
        float top = 0f;
        foreach (var e in Elements(id)) top = MathF.Max(top, e.Area.YMax);
        return Math.Clamp(top + TOP_MARGIN - VIEW_HALF_HEIGHT, VIEW_HALF_HEIGHT, MAX_BOUND);
    }

    private static readonly Dictionary<int, LocationLayout> _layouts = Authored();

    // chest points on alternating sides up the map, one more on every other act; the cart low at the left
    private static Dictionary<int, LocationLayout> Authored()
    {
        var d = new Dictionary<int, LocationLayout>();
        foreach (var id in Ids)
        {
            if (id == EVENT_ID)
            {
                d[id] = EventLayout();
                continue;
            }
            int count = 3 + id % 3;
            var points = new Vector2[count];
            float side = id % 2 == 0 ? 1f : -1f;
            for (int i = 0; i < count; i++)
            {
                float y = 950f + i * (2050f / (count - 1));
                points[i] = new Vector2(side * (i % 2 == 0 ? 420f : -410f), y);
            }
            Vector2? cart = id >= CART_ACT ? CART_SPOT : null;
            d[id] = new LocationLayout(id, cart, points, Array.Empty<Path>(), ArtPalette.ForLocation(id).Ground.Base);
        }
        return d;
    }

    // couriers leave the building's front, cross the road between the two rows and arrive at the next one's front
    private static LocationLayout EventLayout()
    {
        var paths = new Path[EventChain.Length - 1];
        for (int i = 0; i < paths.Length; i++)
        {
            var from = EventChain[i];
            var to = EventChain[i + 1];
            paths[i] = new Path(i, [from + new Vector2(0f, -40f), new Vector2((from.X + to.X) / 2f, (from.Y + to.Y) / 2f), to + new Vector2(0f, -40f)]);
        }
        Vector2[] chests = [new(420f, 700f), new(-420f, 2150f)];
        return new LocationLayout(EVENT_ID, null, chests, paths, ArtPalette.ForLocation(EVENT_ID).Ground.Base);
    }

    public static LocationLayout? Of(int id) => _layouts.GetValueOrDefault(id);

    /// <summary>The rectangles the act's own things take: the act rows' buildings, their interface and figures, the cart.</summary>
    public static List<Rect> KeepClear(LocationLayout layout)
    {
        var list = new List<Rect>();
        var rows = GameBalance.Buildings?.BuildingUnlock;
        if (rows != null)
        {
            foreach (var row in rows)
            {
                if (row.Act != layout.Id) continue;
                var size = BuildingView.FootprintOf(row.Type);
                list.Add(new Rect(row.PosX - size.Width / 2f, row.PosY - 20f, size.Width, size.Height + 40f));
                list.Add(new Rect(row.PosX + row.NameplatePosX - 220f, row.PosY + row.NameplatePosY - 100f, 440f, 260f));
                list.Add(new Rect(row.PosX + row.BubblePosX - 90f, row.PosY + row.BubblePosY - 100f, 180f, 200f));
                list.Add(Figure(new Vector2(row.PosX + row.SilhouettePosX, row.PosY + row.SilhouettePosY)));
            }
        }

        if (layout.CartSpot is Vector2 cart)
        {
            var size = BuildingView.FootprintOf(BuildingTypes.GypsyCart);
            list.Add(new Rect(cart.X - size.Width / 2f, cart.Y - 20f, size.Width, TownLayout.CART_BUBBLE_Y + 120f));
        }
        return list;
    }

    /// <summary>What the backdrop keeps clear of: <see cref="KeepClear"/>, and the figures waiting in town, which stand on every location.</summary>
    public static List<Rect> BackdropClear(LocationLayout layout)
    {
        var list = KeepClear(layout);
        foreach (var placement in WorkerViewContainer.Placements)
            if (placement.PrePlaced) list.Add(Figure(placement.Position));
        return list;
    }

    // a standing figure, from its feet up
    private static Rect Figure(Vector2 feet) => new(feet.X - 55f, feet.Y - 10f, 110f, 190f);

    /// <summary>The backdrop's sprites: the location's ground band, path and props, clear of the given rectangles.</summary>
    public static IReadOnlyList<LocationSprite> Backdrop(int id, IReadOnlyList<Rect> keepClear) => LocationArt.Compose(id, keepClear);
}
