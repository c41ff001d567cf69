using Engine;
using Game;

namespace Content;

/// <summary>
/// A roadside sign with arrows that run along it, pointing the way: two posts and a board (the sign's first
/// material) and the arrow face (its second, scrolled by <see cref="ArrowPanelAnimation"/>).
/// </summary>
public static class ArrowSigns
{
    public const float Width = 2.6f, Height = 0.8f;

    static Mesh? frame, face;
    static Texture2D? chevrons;

    /// <summary>A sign at <paramref name="at"/> on the ground, its face turned by <paramref name="yaw"/> (0 faces +Z, toward a driver coming up the road northward), its arrows pointing left or right.</summary>
    public static ArrowPanelAnimation Build(Vector3 at, float yaw = 0, bool pointsLeft = false, float speed = 0.6f)
    {
        var sign = new GameObject("Arrow Sign");
        sign.Transform.SetWorldPose(at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathUtil.Deg2Rad));
        var board = sign.AddComponent<MeshRenderer>();
        board.Mesh = Frame();
        board.Material = new Material(Color.White, null, "sign board");
        var arrows = sign.AddComponent<MeshRenderer>();
        arrows.Mesh = Face();
        arrows.CastShadows = false;
        // Its own material: signs do not scroll each other.
        arrows.Material = new Material(Color.White, Chevrons(), "sign arrows")
        {
            // The chevrons are drawn pointing left; a negative tiling mirrors them to point right.
            MainTextureScale = new Vector2(pointsLeft ? 3 : -3, 1),
            Unlit = true,
        };
        var posts = new GameObject("Sign Posts", sign.Transform) { Layer = Layers.Ground };
        posts.Transform.LocalPosition = new Vector3(0, 0.9f, 0);
        posts.AddComponent<BoxCollider>().Size = new Vector3(Width, 1.8f, 0.2f);

        var scroll = sign.AddComponent<ArrowPanelAnimation>();
        scroll.AnimationSpeed = speed;
        scroll.indexValue = 1;
        scroll.front = false;
        // A growing offset runs the pattern the way its arrows point, mirrored or not.
        scroll.ToLeft = false;
        return scroll;
    }

    static Mesh Frame() => frame ??= Primitives.Merge("sign frame",
        MeshPart.At(Primitives.Box(Vector3.One), new Vector3(-Width / 2 + 0.15f, 0.75f, 0), new Color(0.45f, 0.45f, 0.47f), scale: new Vector3(0.1f, 1.5f, 0.1f)),
        MeshPart.At(Primitives.Box(Vector3.One), new Vector3(Width / 2 - 0.15f, 0.75f, 0), new Color(0.45f, 0.45f, 0.47f), scale: new Vector3(0.1f, 1.5f, 0.1f)),
        MeshPart.At(Primitives.Box(Vector3.One), new Vector3(0, 1.6f, -0.03f), new Color(0.12f, 0.12f, 0.12f), scale: new Vector3(Width + 0.12f, Height + 0.12f, 0.06f)));

    // A thin slab just in front of the board, its front face carrying the whole texture once.
    static Mesh Face() => face ??= Primitives.Merge("sign face",
        MeshPart.At(Primitives.Box(Vector3.One, uvPerMetre: 0), new Vector3(0, 1.6f, 0.005f), Color.White, scale: new Vector3(Width, Height, 0.01f)));

    /// <summary>Yellow chevrons on black pointing left, one to a tile, repeating.</summary>
    static Texture2D Chevrons()
    {
        if (chevrons is not null) return chevrons;
        const int n = 64;
        var t = new Texture2D(n, n, "chevrons") { Repeat = true };
        var yellow = new Color(1f, 0.82f, 0.1f);
        var black = new Color(0.08f, 0.08f, 0.08f);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // A ">" turned to point left: its arms run from the tip at the left middle to the right corners.
                float v = MathF.Abs(y - n / 2f) / (n / 2f);
                float u = x / (float)n;
                float arm = u - 0.2f - v * 0.45f;
                bool on = arm > 0 && arm < 0.28f && v < 0.82f;
                t.SetPixel(x, y, on ? yellow : black);
            }
        t.Apply();
        return chevrons = t;
    }
}
