using Engine;

namespace Content;

// The pieces a course is made of, as data. Positions are on the ground's plan (their height is ignored): the
// kit puts each piece on the ground, and a piece that sits on the road takes the road point nearest its At.

/// <summary>A corner of the road; the road rounds it with a bend of <paramref name="BendRadius"/> metres (0 for the two ends of an open road).</summary>
public sealed record RoadNode(Vector3 At, float BendRadius = 0);

/// <summary>A route point for the autopilot, with the speed to keep there (m/s, 0 for none).</summary>
public sealed record RoutePoint(Vector3 At, float SpeedLimit = 0);

/// <summary>What a strip of bumps across the road is: logs laid across it, or a gully of stones washed over it.</summary>
public enum BumpLook { Logs, Stones }

/// <summary>
/// Round logs across the road (or ridges of stones, <paramref name="Look"/>), centred on the road point nearest
/// <paramref name="At"/>; <paramref name="Skew"/> lays them askew by that many degrees, alternately left and right,
/// so a trolley rocks over them.
/// </summary>
public sealed record BumpStrip(Vector3 At, int Count = 4, float Spacing = 2.4f, float Radius = 0.18f, float Skew = 0, BumpLook Look = BumpLook.Logs);

public enum DeadZoneKind { Pond, Ditch }

/// <summary>Where goods are lost if they fall in: a pond (an oval) or a ditch (a long strip), turned by <paramref name="Yaw"/> degrees.</summary>
public sealed record DeadZone(DeadZoneKind Kind, Vector3 Centre, Vector2 Size, float Yaw = 0);

/// <summary>The barn yard at the end of the road: its gate faces the road's last point; the barn stands at the back.</summary>
public sealed record Destination(Vector3 Centre, Vector2 Size, float Yaw = 0);

public enum PropKind
{
    Barn, Fence, HayBales, Tree, Silo, Crates, House, Wall, OrchardRow,
    /// <summary>A hedgerow, run like a fence.</summary>
    Hedge,
    // Landmarks, to tell a course by from its start.
    Windmill, WaterTower, GrainElevator, Stable, Greenhouse, Church, WindPump, Scarecrow,
    // Fields of a crop, filling the rectangle between At and To.
    Wheat, Rapeseed, Maize, Sunflowers, Pumpkins, Cabbages, Stubble,
}

/// <summary>
/// Dressing. A fence, a dry-stone wall or a hedge runs from <paramref name="At"/> along X to the corner and on
/// along Z to <paramref name="To"/>; an orchard row is fruit trees every <see cref="Prop.OrchardSpacing"/> metres
/// from <paramref name="At"/> straight to <paramref name="To"/>; a field of a crop fills the rectangle with corners
/// <paramref name="At"/> and <paramref name="To"/>. <paramref name="Size"/> scales trees, silos, houses and
/// landmarks; a house's or a landmark's front faces its +Z turned by <paramref name="Yaw"/>.
/// </summary>
public sealed record Prop(PropKind Kind, Vector3 At, float Yaw = 0, float Size = 1, Vector3? To = null)
{
    /// <summary>Metres between two fruit trees of an orchard row at size 1.</summary>
    public const float OrchardSpacing = 6f;

    /// <summary>Whether a kind of prop is a field of a crop.</summary>
    public static bool IsCrop(PropKind kind) => kind >= PropKind.Wheat;
}

/// <summary>A smooth rise of the ground, <paramref name="Height"/> metres at its middle (negative for a hollow), gone at <paramref name="Radius"/>.</summary>
public sealed record Hill(Vector3 Centre, float Radius, float Height);

/// <summary>
/// A channel across the road where it passes nearest <paramref name="At"/>, crossed by a bridge with rails:
/// <paramref name="Width"/> from bank top to bank top, <paramref name="Depth"/> below the road,
/// <paramref name="Length"/> along its course. A <paramref name="Ravine"/> is a dry drop with steep sides.
/// The water (or the drop) is a dead zone. <paramref name="Rails"/> false leaves the deck's sides open.
/// <paramref name="Arch"/> raises the deck's middle that many metres over its ends: a humpback, two straight spans
/// meeting at its crown, that throws a trolley taken over it fast.
/// </summary>
public sealed record River(Vector3 At, float Width = 12f, float Depth = 3f, float Length = 90f, bool Ravine = false,
    bool Rails = true, float DeckWidth = 4.6f, float Arch = 0);

/// <summary>
/// Mud across the road where it passes nearest <paramref name="At"/>, <paramref name="Length"/> metres along it.
/// <paramref name="Ruts"/> ridges of churned mud lie askew across it, <see cref="RutRadius"/> high and more: a
/// trolley rocks over them.
/// </summary>
public sealed record MudPatch(Vector3 At, float Length = 16f, int Ruts = 0)
{
    public const float RutRadius = 0.25f;
}

/// <summary>
/// A narrow field gate on the road where it passes nearest <paramref name="At"/>: two posts <paramref name="Width"/>
/// apart with a fence running <paramref name="FenceLength"/> metres out on each side. With a
/// <paramref name="Trigger"/> name, a trigger volume of that name fills the opening (a lap gate, "trigger1").
/// </summary>
public sealed record Gate(Vector3 At, float Width = 3.6f, float FenceLength = 10f, string? Trigger = null);

/// <summary>
/// A hump to drive over: up a slope, across a flat top and down again. <paramref name="AlongRoad"/> puts it on the
/// road at the point nearest <paramref name="At"/>, facing the way the road runs; otherwise it stands at
/// <paramref name="At"/> turned by <paramref name="Yaw"/> degrees.
/// </summary>
public sealed record Ramp(Vector3 At, float Yaw = 0, bool AlongRoad = false, float Width = 4.5f, float Height = 1.1f,
    float Up = 5.5f, float Top = 2.5f, float Down = 5.5f);

/// <summary>
/// Steel bars across the road over a pit, where it passes nearest <paramref name="At"/>, with wings either side.
/// <paramref name="Kerb"/> is the radius of the round steel rails of its frame, standing proud of the road at both
/// ends (0: flush with it).
/// </summary>
public sealed record CattleGrid(Vector3 At, float Length = 2.6f, float Kerb = 0);
