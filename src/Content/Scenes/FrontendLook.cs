using Engine;
using Game;

namespace Content;

/// <summary>
/// The front end's shared look: a sunny farm behind every menu, warm wooden and golden UI, big rounded
/// buttons that read from across the room, and the showroom's still tractors.
/// </summary>
public static class FrontendLook
{
    public static readonly Color Gold = new(1f, 0.80f, 0.22f);
    public static readonly Color GoldLight = new(1f, 0.90f, 0.50f);
    public static readonly Color GoldDark = new(0.80f, 0.58f, 0.12f);
    public static readonly Color Green = new(0.30f, 0.70f, 0.22f);
    public static readonly Color GreenLight = new(0.45f, 0.85f, 0.32f);
    public static readonly Color GreenDark = new(0.20f, 0.52f, 0.14f);
    public static readonly Color Red = new(0.88f, 0.26f, 0.18f);
    public static readonly Color RedLight = new(1f, 0.42f, 0.32f);
    public static readonly Color RedDark = new(0.66f, 0.16f, 0.10f);
    public static readonly Color Ink = new(0.22f, 0.13f, 0.04f);
    public static readonly Color Cream = new(1f, 0.98f, 0.90f);
    public static readonly Color Chip = new(0.12f, 0.18f, 0.10f, 0.78f);
    public static readonly Color Shadow = new(0.16f, 0.09f, 0.02f, 0.85f);
    public static readonly Color Panel = new(0.16f, 0.30f, 0.14f, 0.94f);

    static Texture2D? buttonFace, chipFace, wood;
    public static Texture2D ButtonFace => buttonFace ??= MenuArt.ButtonFace();
    public static Texture2D ChipFace => chipFace ??= MenuArt.Rounded(128, 64, 28);
    public static Texture2D Wood => wood ??= ProceduralTextures.WoodPlanks(256, 77, 5, new Color(0.95f, 0.78f, 0.55f));

    static readonly Dictionary<(int, int), Texture2D> faces = new();

    /// <summary>A rounded panel face drawn for a panel of <paramref name="size"/> reference units, so its corners stay round.</summary>
    public static Texture2D Face(Vector2 size)
    {
        var key = ((int)(size.X / 2), (int)(size.Y / 2));
        if (!faces.TryGetValue(key, out var t)) faces[key] = t = MenuArt.Rounded(Math.Max(8, key.Item1), Math.Max(8, key.Item2), 16);
        return t;
    }

    /// <summary>A canvas that keeps its shapes (one scale for both axes) and spans the whole screen.</summary>
    public static GameObject Canvas(string name, int sortOrder = 0)
    {
        var root = new GameObject(name);
        root.AddComponent<Engine.Canvas>().SortOrder = sortOrder;
        return root;
    }

    public static T Place<T>(T e, Vector2 anchor, Vector2 position, Vector2 size) where T : UiElement
    {
        e.SetAnchor(anchor);
        e.Pivot = anchor;
        e.Position = position;
        e.Size = size;
        return e;
    }

    public enum Tone { Gold, Green, Red }

    public static UiButton Button(string name, Transform parent, string text, Vector2 anchor, Vector2 position, Vector2 size, Tone tone = Tone.Gold, int fontSize = 38)
    {
        var b = Place(new GameObject(name, parent).AddComponent<UiButton>(), anchor, position, size);
        b.Texture = ButtonFace;
        (b.Color, b.HighlightColor, b.PressedColor, b.TextColor) = tone switch
        {
            Tone.Green => (Green, GreenLight, GreenDark, Color.White),
            Tone.Red => (Red, RedLight, RedDark, Color.White),
            _ => (Gold, GoldLight, GoldDark, Ink),
        };
        b.Text = text;
        b.FontSize = fontSize;
        return b;
    }

    /// <summary>A button showing a picture (the picture is a child and catches no clicks).</summary>
    public static UiButton IconButton(string name, Transform parent, Texture2D icon, Vector2 anchor, Vector2 position, float size, Tone tone = Tone.Gold)
    {
        var b = Button(name, parent, "", anchor, position, new Vector2(size, size), tone);
        Icon("Icon", b.Transform, icon, size * 0.7f);
        return b;
    }

    public static UiImage Icon(string name, Transform parent, Texture2D picture, float size)
    {
        var img = new GameObject(name, parent).AddComponent<UiImage>();
        img.Texture = picture;
        img.Size = new Vector2(size, size);
        img.ScaleMode = ScaleMode.ScaleToFit;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>Text with a dark drop shadow; returns the front text.</summary>
    public static UiText Label(string name, Transform parent, string text, Vector2 anchor, Vector2 position, Vector2 size, int fontSize, Color color,
        TextAlign align = TextAlign.MiddleCenter, float shadow = 3)
    {
        var back = Place(new GameObject(name + " Shadow", parent).AddComponent<UiText>(), anchor, position + new Vector2(shadow, shadow), size);
        Style(back, text, fontSize, Shadow, align);
        var front = Place(new GameObject(name, back.Transform).AddComponent<UiText>(), new Vector2(0.5f, 0.5f), new Vector2(-shadow, -shadow), size);
        Style(front, text, fontSize, color, align);
        return front;
    }

    static void Style(UiText t, string text, int size, Color color, TextAlign align)
    {
        t.Text = text;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = align;
        t.WordWrap = false;
    }

    /// <summary>Changes a shadowed label's text, shadow included.</summary>
    public static void SetLabel(UiText front, string text)
    {
        front.Text = text;
        if (front.Transform.Parent?.GameObject.GetComponent<UiText>() is { } back) back.Text = text;
    }

    /// <summary>A dark rounded chip with a coin and the balance label (returned) in it.</summary>
    public static UiText BalanceChip(Transform parent, Vector2 anchor, Vector2 position, out GameObject chipObject)
    {
        var chip = Place(new GameObject("coinsbg", parent).AddComponent<UiImage>(), anchor, position, new Vector2(250, 80));
        chip.Texture = ChipFace;
        chip.Color = Chip;
        var coin = Icon("Coin", chip.Transform, MenuArt.Coin(), 58);
        coin.SetAnchor(new Vector2(0, 0.5f));
        coin.Position = new Vector2(42, 0);
        var label = Label("totalCost", chip.Transform, "$ 0", new Vector2(0, 0.5f), new Vector2(80, 0), new Vector2(160, 70), 40, GoldLight, TextAlign.MiddleLeft, 2);
        label.Transform.Parent!.GameObject.GetComponent<UiText>()!.Pivot = new Vector2(0, 0.5f);
        label.Transform.Parent!.GameObject.GetComponent<UiText>()!.Position = new Vector2(82, 2);
        chipObject = chip.GameObject;
        return label;
    }

    /// <summary>A modal layer: its own canvas over the others and a dimmer that keeps clicks off what lies below.</summary>
    public static GameObject Modal(string name, int sortOrder, Vector2 size, out Transform panel)
    {
        var root = Canvas(name, sortOrder);
        var dim = new GameObject("Dimmer", root.Transform).AddComponent<UiPanel>();
        dim.Stretch();
        dim.Color = new Color(0, 0, 0, 0.55f);
        var edge = new GameObject("Frame", root.Transform).AddComponent<UiPanel>();
        edge.Size = size + new Vector2(16, 16);
        edge.Color = Gold;
        edge.Texture = Face(edge.Size);
        var inner = new GameObject("Panel", edge.Transform).AddComponent<UiPanel>();
        inner.Stretch(8);
        inner.Color = Panel;
        inner.Texture = Face(size);
        panel = inner.Transform;
        return root;
    }

    // ---- The farm behind the menus ------------------------------------------------------------------

    /// <summary>Sky, a wide field with hills, a barn, a fence, hay and trees around the origin; no colliders.</summary>
    public static void Farm(Scene scene, Vector3 barnAt, float barnHeading = 0)
    {
        Scenery.SunnySky(scene.Environment);
        Scenery.Field("Field", 260, 17);
        Scenery.Hills(110f);
        var planks = ProceduralTextures.WoodPlanks(256, 31, 6, new Color(0.92f, 0.90f, 0.88f));
        Scenery.Renderer("Barn", Scenery.BarnMesh(), new Material(Color.White, planks, "barn"), barnAt).Transform.EulerAngles = new Vector3(0, barnHeading, 0);
        var straw = ProceduralTextures.Stripes(64, 6, new Color(0.93f, 0.80f, 0.42f), new Color(0.85f, 0.70f, 0.33f));
        var hay = new Material(Color.White, straw, "hay");
        Scenery.Renderer("Hay Bales", Scenery.HayBalesMesh(), hay, barnAt + new Vector3(9, 0, 4));
        var tree = new Material(Color.White, null, "tree");
        var spots = (ReadOnlySpan<Vector3>)[new(-30, 0, -40), new(-42, 0, -18), new(26, 0, -46), new(40, 0, -22), new(-18, 0, -60), new(8, 0, -70), new(55, 0, -55), new(-60, 0, -45)];
        for (int i = 0; i < spots.Length; i++)
            Scenery.Renderer($"Tree {i + 1}", Scenery.TreeMesh(1.1f + 0.25f * (i % 3)), tree, spots[i]);
    }

    public static void Fence(Vector3 from, Vector3 to)
    {
        var fence = new Material(Color.White, ProceduralTextures.WoodPlanks(128, 32, 2), "fence");
        Scenery.Renderer("Fence", Scenery.FenceMesh(from, to, 2.4f), fence, Vector3.Zero);
    }

    public static Camera MainCamera(Vector3 at, Vector3 lookAt, float fov = 50f)
    {
        var o = new GameObject("Main Camera") { Tag = Engine.Camera.MainCameraTag };
        var cam = o.AddComponent<Engine.Camera>();
        cam.FieldOfView = fov;
        cam.FarClip = 500f;
        o.Transform.Position = at;
        o.Transform.LookAt(lookAt);
        return cam;
    }

    /// <summary>
    /// Tractor <paramref name="number"/> as the levels build it, standing still for show: kinematic, its drive,
    /// wheels and sounds off, its wheels at their resting height, and one box around it named <paramref name="name"/>
    /// for taps to hit.
    /// </summary>
    public static GameObject StillTractor(int number, string name, Vector3 position, float heading, Transform? parent = null)
    {
        var settings = Tractors.Get(number);
        var tractor = VehicleFactory.BuildTractor(settings, position, heading, withTrolley: false);
        tractor.Name = name;
        tractor.Tag = GameObject.Untagged;
        var body = tractor.GetComponent<Rigidbody>()!;
        body.IsKinematic = true;
        body.UseGravity = false;
        if (tractor.GetComponent<VehicleController>() is { } drive) drive.Enabled = false;
        if (tractor.GetComponent<VehicleAudio>() is { } sound) sound.Enabled = false;
        foreach (var wheel in tractor.GetComponentsInChildren<WheelCollider>(includeInactive: true))
        {
            wheel.Enabled = false;
            if (wheel.Visual is { } visual)
            {
                var mount = wheel.Transform.LocalPosition;
                visual.LocalPosition = new Vector3(mount.X, wheel.Radius, mount.Z);
            }
        }
        foreach (var c in tractor.GetComponentsInChildren<Collider>(includeInactive: true)) c.Enabled = false;

        float front = float.MinValue, back = float.MaxValue, width = 0, radius = 0;
        foreach (var a in settings.Axles)
        {
            front = MathF.Max(front, a.Offset);
            back = MathF.Min(back, a.Offset);
            width = MathF.Max(width, a.Track + a.WheelWidth);
            radius = MathF.Max(radius, a.WheelRadius);
        }
        var pick = tractor.AddComponent<BoxCollider>();
        pick.Size = new Vector3(width + 0.4f, 3.2f, front - back + 2 * radius + 1.4f);
        pick.Center = new Vector3(0, 1.6f, -(front + back) / 2);
        if (parent is not null) tractor.Transform.SetParent(parent, worldPositionStays: true);
        return tractor;
    }
}

/// <summary>Keeps a UI label over a point in the 3D scene, as the main camera sees it; hidden when the point is behind the camera.</summary>
public sealed class WorldLabel : Component
{
    public Transform? Target;
    public Vector3 Offset;
    public Engine.Canvas? Canvas;
    UiElement? element;

    public override void Start() => element = GetComponent<UiElement>();

    public override void LateUpdate()
    {
        if (element is null || Target is null || Canvas is null || Engine.Camera.Main is not { } cam) return;
        var p = cam.WorldToScreenPoint(Target.Position + Offset);
        if (!(p.Z > 0) || float.IsNaN(p.X))
        {
            element.Position = new Vector2(-10000, -10000);
            return;
        }
        var scale = Canvas.Scale;
        element.SetAnchor(Vector2.Zero);
        element.Pivot = new Vector2(0.5f, 0.5f);
        element.Position = new Vector2(p.X / scale.X, (Screen.Height - p.Y) / scale.Y);
    }
}
