using Engine;

namespace Content;

public sealed partial class Course
{
    /// <summary>How far a bridge deck rests on each bank beyond the channel's top edge, metres.</summary>
    const float Bearing = 1.5f;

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
            Slow(s - half - 8f, s + half + 4f, BridgeSpeed);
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
        Vector3 a = Ground.OnGround(Flat(Line.PointAt(s - half))), b = Ground.OnGround(Flat(Line.PointAt(s + half)));
        const float lift = 0.06f, thick = 0.3f;
        a.Y += lift;
        b.Y += lift;
        var span = b - a;
        float length = span.Length();
        float pitch = MathF.Atan2(span.Y, new Vector2(span.X, span.Z).Length()) * MathUtil.Rad2Deg;
        var bridge = new GameObject("Bridge") { Layer = Layers.Ground };
        bridge.Transform.Position = (a + b) / 2;
        bridge.Transform.EulerAngles = new Vector3(pitch, YawOf(Flat(span)), 0);
        var t = bridge.Transform;
        float w = r.DeckWidth;
        var box = Primitives.Box(Vector3.One);

        // The deck: its top is the driving surface; the goods that fall on it are on the ground.
        var deck = Draw("Deck", Primitives.Box(new Vector3(w, thick, length), uvPerMetre: 0.5f), FarmLook.Planks, new Vector3(0, -thick / 2, 0), t);
        deck.Layer = Layers.Ground;
        var solid = new GameObject(Game.GoodsHitHandler.GroundName, t) { Layer = Layers.Ground };
        solid.Transform.LocalPosition = new Vector3(0, -thick / 2, 0);
        var deckBox = solid.AddComponent<BoxCollider>();
        deckBox.Size = new Vector3(w, thick, length);
        deckBox.Surface = FarmSurfaces.Planks;

        var timber = new Color(0.5f, 0.36f, 0.22f);
        var stone = new Color(0.62f, 0.6f, 0.56f);
        var parts = new List<MeshPart>
        {
            // Beams under the deck, and stone ends where it rests on the banks.
            MeshPart.At(box, new Vector3(-w / 2 + 0.4f, -thick - 0.2f, 0), timber.Scaled(0.8f), scale: new Vector3(0.3f, 0.4f, length)),
            MeshPart.At(box, new Vector3(w / 2 - 0.4f, -thick - 0.2f, 0), timber.Scaled(0.8f), scale: new Vector3(0.3f, 0.4f, length)),
            MeshPart.At(box, new Vector3(0, -thick - 0.9f, -length / 2 + 0.7f), stone, scale: new Vector3(w + 0.6f, 1.8f, 1.4f)),
            MeshPart.At(box, new Vector3(0, -thick - 0.9f, length / 2 - 0.7f), stone, scale: new Vector3(w + 0.6f, 1.8f, 1.4f)),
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
        // Piers from the bed up to the beams, where the span is long.
        float bed = Ground.HeightAt(carve.Centre.X, carve.Centre.Z);
        float drop = bridge.Transform.Position.Y - thick - bed;
        if (r.Width >= 8 && drop > 1)
            foreach (float z in (ReadOnlySpan<float>)[-r.Width / 6, r.Width / 6])
                foreach (float side in (ReadOnlySpan<float>)[-1, 1])
                    parts.Add(MeshPart.At(Primitives.Cylinder(0.22f, 1, 10), new Vector3(side * (w / 2 - 0.4f), -thick - drop / 2, z), timber.Scaled(0.7f), scale: new Vector3(1, drop, 1)));
        Draw("Bridge Frame", Primitives.Merge("bridge frame", parts.ToArray()), FarmLook.Painted, Vector3.Zero, t);

        var river = new GameObject(r.Ravine ? "Ravine" : "River");
        river.Transform.Position = new Vector3(carve.Centre.X, bed, carve.Centre.Z);
        river.Transform.EulerAngles = new Vector3(0, carve.Yaw, 0);
        if (!r.Ravine)
        {
            var water = Draw("Water", Primitives.Box(new Vector3(r.Width * 0.62f, 0.04f, r.Length * 0.97f), uvPerMetre: 0), FarmLook.Water,
                new Vector3(0, 0.6f, 0), river.Transform, shadows: false);
            water.Layer = Layers.Ground;
        }
        // The dead zone: the whole channel below the deck, from under the bed to just beneath the beams.
        float top = MathF.Min(a.Y, b.Y) - 0.7f - bed, bottom = -1.5f;
        var dead = new GameObject(Game.GoodsHitHandler.DeadZoneName, river.Transform);
        dead.Transform.LocalPosition = new Vector3(0, (top + bottom) / 2, 0);
        var volume = dead.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Size = new Vector3(r.Width, top - bottom, MathF.Max(r.Length - r.Width, r.Width));
        dead.AddComponent<VolumeGizmo>();
    }
}
