using Engine;

namespace Content;

public sealed partial class Course
{
    /// <summary>How far a bridge deck rests on each bank beyond the channel's top edge, metres.</summary>
    const float Bearing = 1.5f;
    /// <summary>Thickness of a bridge deck, metres.</summary>
    const float Thick = 0.3f;

    /// <summary>Each river's channel, square across the road, and the stretch of road its bridge takes over.</summary>
    void PlanRivers()
    {
        for (int i = 0; i < Data.Rivers.Length; i++)
        {
            var r = Data.Rivers[i];
            float s = AlongOf(r.At);
            var carve = GroundCarve.River(r, Flat(Line.PointAt(s)), Line.TangentAt(s));
            carves.Add(carve);
            float half = r.Width / 2 + Bearing;
            decks.Add((s - half, s + half));
            // A river has one bridge: met again further along, the road would run into it.
            for (float u = -r.Length / 2; u <= r.Length / 2; u += 1f)
            {
                var near = Line.Nearest(carve.ToWorld(0, u));
                float apart = MathF.Abs(near.Along - s);
                if (Data.Closed) apart = MathF.Min(apart, Line.Length - apart);
                if (near.Distance < Data.RoadWidth / 2 + r.Width / 2 && apart > r.Width + Data.RoadWidth)
                {
                    var q = near.Point;
                    throw new CourseDataException($"{Data.Title}: {nameof(CourseData.Rivers)}[{i}] crosses the road a second time near ({q.X:0}, {q.Z:0}); a river has one bridge");
                }
            }
        }
    }

    /// <summary>
    /// The bridge over a river or a ravine: a plank deck resting on both banks, rails along it (real colliders)
    /// unless the river asks for open sides, stone ends and piers, the water, and the dead zone that fills the
    /// channel below the deck.
    /// </summary>
    void MakeRiver(River r)
    {
        var carve = carves[Array.IndexOf(Data.Rivers, r)];
        float s = AlongOf(r.At), half = r.Width / 2 + Bearing;
        var kind = r.Arch > 0 ? HazardKind.Humpback : r.Rails ? HazardKind.Bridge : HazardKind.OpenEdge;
        Warn(kind, s - half - 8f, s + half + TrolleyReach, kind == HazardKind.Bridge ? BridgeSpeed : CrawlSpeed);
        Vector3 a = Ground.OnGround(Flat(Line.PointAt(s - half))), b = Ground.OnGround(Flat(Line.PointAt(s + half)));
        const float lift = 0.06f;
        a.Y += lift;
        b.Y += lift;
        var bridge = new GameObject("Bridge") { Layer = Layers.Ground };
        bridge.Transform.Position = (a + b) / 2;
        bridge.Transform.EulerAngles = new Vector3(0, YawOf(Flat(b - a)), 0);
        // A humpback rises to its crown in two straight spans; a flat bridge is one.
        if (r.Arch > 0)
        {
            var crown = (a + b) / 2 + new Vector3(0, r.Arch, 0);
            DeckSpan(bridge.Transform, a, crown, r);
            DeckSpan(bridge.Transform, crown, b, r);
        }
        else DeckSpan(bridge.Transform, a, b, r);

        var stone = new Color(0.62f, 0.6f, 0.56f);
        var timber = new Color(0.5f, 0.36f, 0.22f);
        float w = r.DeckWidth, length = Vector3.Distance(Flat(a), Flat(b));
        float y0 = bridge.Transform.Position.Y;
        // The deck's top at a point along the bridge (its forward, -Z, runs from a to b).
        float DeckTop(float z) => MathUtil.Lerp(b.Y, a.Y, z / length + 0.5f) - y0 + r.Arch * (1 - MathF.Abs(z) / (length / 2));
        var box = Primitives.Box(Vector3.One);
        var parts = new List<MeshPart>();
        // Stone ends where the deck rests on the banks.
        foreach (float z in (ReadOnlySpan<float>)[-length / 2 + 0.7f, length / 2 - 0.7f])
            parts.Add(MeshPart.At(box, new Vector3(0, DeckTop(z) - Thick - 0.9f, z), stone, scale: new Vector3(w + 0.6f, 1.8f, 1.4f)));
        // Piers from the bed up to the beams, where the span is long.
        float bed = Ground.HeightAt(carve.Centre.X, carve.Centre.Z) - y0;
        if (r.Width >= 8 && -Thick - bed > 1)
            foreach (float z in (ReadOnlySpan<float>)[-r.Width / 6, r.Width / 6])
            {
                float under = DeckTop(z) - Thick - 0.4f;
                foreach (float side in (ReadOnlySpan<float>)[-1, 1])
                    parts.Add(MeshPart.At(Primitives.Cylinder(0.22f, 1, 10), new Vector3(side * (w / 2 - 0.4f), (under + bed) / 2, z), timber.Scaled(0.7f), scale: new Vector3(1, under - bed, 1)));
            }
        Draw("Bridge Frame", Primitives.Merge("bridge frame", parts.ToArray()), FarmLook.Painted, Vector3.Zero, bridge.Transform);

        var river = new GameObject(r.Ravine ? "Ravine" : "River");
        river.Transform.Position = new Vector3(carve.Centre.X, bed + y0, carve.Centre.Z);
        river.Transform.EulerAngles = new Vector3(0, carve.Yaw, 0);
        if (!r.Ravine)
        {
            var water = Draw("Water", Primitives.Box(new Vector3(r.Width * 0.62f, 0.04f, r.Length * 0.97f), uvPerMetre: 0), FarmLook.Water,
                new Vector3(0, 0.6f, 0), river.Transform, shadows: false);
            water.Layer = Layers.Ground;
        }
        // The dead zone: the whole channel below the deck, from under the bed to just beneath the beams.
        float top = MathF.Min(a.Y, b.Y) - 0.7f - (bed + y0), bottom = -1.5f;
        var dead = new GameObject(Game.GoodsHitHandler.DeadZoneName, river.Transform);
        dead.Transform.LocalPosition = new Vector3(0, (top + bottom) / 2, 0);
        var volume = dead.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Size = new Vector3(r.Width, top - bottom, MathF.Max(r.Length - r.Width, r.Width));
        dead.AddComponent<VolumeGizmo>();
    }

    /// <summary>
    /// One straight span of a bridge deck from <paramref name="from"/> to <paramref name="to"/> under the bridge
    /// <paramref name="parent"/>: the planks (their top the driving surface, on the ground as goods see it),
    /// beams, kerbs along both edges and, unless the river leaves the sides open, rails that hold.
    /// </summary>
    void DeckSpan(Transform parent, Vector3 from, Vector3 to, River r)
    {
        var span = to - from;
        float length = span.Length();
        float pitch = MathF.Atan2(span.Y, new Vector2(span.X, span.Z).Length()) * MathUtil.Rad2Deg;
        var o = new GameObject("Bridge Span", parent) { Layer = Layers.Ground };
        o.Transform.Position = (from + to) / 2;
        o.Transform.EulerAngles = new Vector3(pitch, YawOf(Flat(span)), 0);
        var t = o.Transform;
        float w = r.DeckWidth;
        var box = Primitives.Box(Vector3.One);

        var deck = Draw("Deck", Primitives.Box(new Vector3(w, Thick, length), uvPerMetre: 0.5f), FarmLook.Planks, new Vector3(0, -Thick / 2, 0), t);
        deck.Layer = Layers.Ground;
        var solid = new GameObject(Game.GoodsHitHandler.GroundName, t) { Layer = Layers.Ground };
        solid.Transform.LocalPosition = new Vector3(0, -Thick / 2, 0);
        var deckBox = solid.AddComponent<BoxCollider>();
        deckBox.Size = new Vector3(w, Thick, length);
        deckBox.Surface = FarmSurfaces.Planks;

        var timber = new Color(0.5f, 0.36f, 0.22f);
        var parts = new List<MeshPart>
        {
            MeshPart.At(box, new Vector3(-w / 2 + 0.4f, -Thick - 0.2f, 0), timber.Scaled(0.8f), scale: new Vector3(0.3f, 0.4f, length)),
            MeshPart.At(box, new Vector3(w / 2 - 0.4f, -Thick - 0.2f, 0), timber.Scaled(0.8f), scale: new Vector3(0.3f, 0.4f, length)),
        };
        // Kerbs along both edges, always: they mark the edge even without rails.
        foreach (float side in (ReadOnlySpan<float>)[-1, 1])
            parts.Add(MeshPart.At(box, new Vector3(side * (w / 2 - 0.08f), 0.08f, 0), timber, scale: new Vector3(0.16f, 0.16f, length)));
        if (r.Rails)
        {
            int posts = Math.Max(2, (int)MathF.Round(length / 1.6f));
            foreach (float side in (ReadOnlySpan<float>)[-1, 1])
            {
                float x = side * (w / 2 - 0.08f);
                for (int i = 0; i <= posts; i++)
                    parts.Add(MeshPart.At(box, new Vector3(x, 0.6f, -length / 2 + length * i / posts), timber.Scaled(0.9f), scale: new Vector3(0.12f, 1.2f, 0.12f)));
                parts.Add(MeshPart.At(box, new Vector3(x, 1.12f, 0), new Color(0.9f, 0.88f, 0.82f), scale: new Vector3(0.1f, 0.1f, length)));
                parts.Add(MeshPart.At(box, new Vector3(x, 0.62f, 0), timber, scale: new Vector3(0.08f, 0.08f, length)));
                var rail = Solid(t, "Bridge Rail", new Vector3(x, 0.6f, 0), new Vector3(0.16f, 1.2f, length));
                rail.Friction = 0.3f;
            }
        }
        Draw("Deck Frame", Primitives.Merge("deck frame", parts.ToArray()), FarmLook.Painted, Vector3.Zero, t);
    }
}
