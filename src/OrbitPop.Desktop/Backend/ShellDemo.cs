/*
 * Runs a self-contained test scene in the desktop shell, with its sprites and shader made in code.
 * Run creates the runtime, sets a 1080 × 1920 view, has Build fill the scene and hands the runtime
 * to DesktopShell. Build makes the camera and sprites first, then the world objects, and finishes
 * with BuildCanvas for the screen UI. That order matters, because the canvas fetches a bubble by
 * name from SpriteLibrary, where Bubble put it. The sprite makers compute colour and alpha per
 * pixel and store them through Put.
 */
using System.Numerics;
using OrbitPop.Engine;

namespace OrbitPop.Desktop.Backend;

/// <summary>
/// A throwaway scene that exercises every kind of drawing the backend does, to look at the
/// backend without the game. Set <see cref="EnvironmentVariable"/> and call <see cref="Run"/>.
/// </summary>
public static class ShellDemo
{
    public const string EnvironmentVariable = "ORBITPOP_SHELL_DEMO";

    /// <summary>
    /// Unset, empty and "0" all mean no; other text counts as yes, so even "false" turns the demo
    /// on.
    /// </summary>
    public static bool Requested => Environment.GetEnvironmentVariable(EnvironmentVariable) is { Length: > 0 } v && v != "0";

    /// <summary>Opens the window on the demo scene; returns the frames run.</summary>
    public static int Run(ShellOptions options, int seed = 1)
    {
        // Build takes no runtime and adds to the current one, so this has to exist before the
        // call. It is disposed once the shell returns or throws.
        using var runtime = new Runtime(seed);
        runtime.ScreenWidth = 1080;
        runtime.ScreenHeight = 1920;
        Build();
        return DesktopShell.Run(runtime, options);
    }

    /// <summary>Builds the demo objects into the current runtime's active scene.</summary>
    public static void Build()
    {
        // The renderer draws world items through Camera.main and only clears to black when that is
        // null; the tag marks this camera as the main one.
        var camGo = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>();
        // The size is half the view's height in world units: 1920 / (2 × 9.6) = 100. The 1080
        // width then spans 10.8 units, so objects placed beyond about x = ±5.4 fall outside the
        // view.
        cam.orthographicSize = 9.6f; // 100 view pixels per world unit
        cam.backgroundColor = new Engine.Color(0.08f, 0.10f, 0.22f);

        var red = Bubble("bubble-red", new Engine.Color(0.95f, 0.25f, 0.3f));
        var blue = Bubble("bubble-blue", new Engine.Color(0.25f, 0.55f, 1f));
        var green = Bubble("bubble-green", new Engine.Color(0.3f, 0.9f, 0.45f));
        var arrow = Arrow();
        var panel = Panel();
        var dots = Dots();

        // A ring of bubbles, overlapping so the sorting order shows.
        for (int i = 0; i < 8; i++)
        {
            // Steps of 45 degrees on a circle of radius 2.2 around (0, 2): i = 2 gives 90 degrees,
            // so that bubble sits at (0, 4.2).
            float a = i * MathF.Tau / 8f;
            var b = SpriteObject($"bubble {i}", (i % 3) switch { 0 => red, 1 => blue, _ => green }, new Vector3(MathF.Cos(a) * 2.2f, 2f + MathF.Sin(a) * 2.2f, 0f));
            b.sortingOrder = i;
        }
        var big = SpriteObject("big bubble", blue, new Vector3(0f, 2f, 0f));
        big.transform.localScale = new Vector3(2f, 2f, 1f);
        big.sortingOrder = 20;
        big.color = new Engine.Color(1f, 1f, 1f, 0.8f);

        // A shader with a parameter, and a name nobody registered (drawn plainly, one warning).
        ShaderLibrary.Register(GlowShader, GlowSource);
        var glow = SpriteObject("glowing bubble", red, new Vector3(-3.5f, -0.2f, 0f));
        glow.material = new Material(GlowShader);
        // Keys must match the uniform names in GlowSource exactly, as the renderer skips a name it
        // finds no location for, without a message. With 0.6 the shader's mix swings between 0.6 ×
        // 0.5 = 0.3 and 0.6 × 1 = 0.6, about once a second.
        glow.material.SetFloat("_Amount", 0.6f);
        glow.material.SetColor("_GlowColor", new Engine.Color(1f, 1f, 0.4f));
        var unknown = SpriteObject("unknown shader", green, new Vector3(3.5f, -0.2f, 0f));
        unknown.material = new Material("ShellDemo/NoSuchShader");

        var right = SpriteObject("arrow right", arrow, new Vector3(-3.5f, -2.5f, 0f));
        right.transform.localRotation = QuaternionExt.FromZ(30f);
        var left = SpriteObject("arrow flipped", arrow, new Vector3(3.5f, -2.5f, 0f));
        left.flipX = true;
        left.color = new Engine.Color(1f, 0.85f, 0.3f);

        var sliced = SpriteObject("sliced panel", panel, new Vector3(0f, -4.2f, 0f));
        sliced.drawMode = SpriteDrawMode.Sliced;
        sliced.size = new Vector2(5f, 1.2f);
        sliced.color = new Engine.Color(0.5f, 0.8f, 1f);

        var lineGo = new GameObject("aim line");
        var line = lineGo.AddComponent<LineRenderer>();
        line.SetPositions([new(-4f, -7.5f, 0f), new(-1f, -5.8f, 0f), new(1.5f, -6.8f, 0f), new(4.5f, -5.5f, 0f)]);
        line.startWidth = 0.5f;
        line.endWidth = 0.15f;
        line.startColor = Engine.Color.white;
        line.endColor = new Engine.Color(0.3f, 1f, 1f, 0.4f);
        line.texture = dots;
        line.textureMode = LineTextureMode.Tile;
        line.textureScale = new Vector2(2f, 1f);
        line.material = new Material(name: "aim");
        line.sortingOrder = 30;
        // The scroller moves the dots by writing to this material, and does nothing until it has
        // been given one.
        lineGo.AddComponent<DemoScroller>().material = line.material;

        var plainGo = new GameObject("plain line");
        var plain = plainGo.AddComponent<LineRenderer>();
        plain.SetPositions([new(-4.5f, 7.5f, 0f), new(-2f, 8.5f, 0f), new(0f, 7.2f, 0f), new(2.5f, 8.6f, 0f), new(4.5f, 7.4f, 0f)]);
        plain.startWidth = 0.08f;
        plain.endWidth = 0.3f;
        plain.startColor = new Engine.Color(1f, 0.4f, 0.8f);
        plain.endColor = new Engine.Color(1f, 0.9f, 0.3f);

        var textGo = new GameObject("title");
        textGo.transform.position = new Vector3(0f, 6f, 0f);
        var title = textGo.AddComponent<TextLabel>();
        title.text = "OrbitPop";
        title.fontSize = 1.4f;
        title.color = new Engine.Color(1f, 0.95f, 0.6f);
        title.outlineColor = new Engine.Color(0.3f, 0.1f, 0.4f);
        title.outlineWidth = 0.06f;
        title.sortingOrder = 40;

        var psGo = new GameObject("sparks");
        psGo.transform.position = new Vector3(0f, 2f, 0f);
        var ps = psGo.AddComponent<ParticleSystem>();
        ps.main.startLifetime = new MinMaxFloat(0.8f, 1.6f);
        ps.main.startSpeed = new MinMaxFloat(1.5f, 3f);
        ps.main.startSize = new MinMaxFloat(0.15f, 0.35f);
        ps.main.startColor = new MinMaxGradient(new Engine.Color(1f, 0.9f, 0.4f), new Engine.Color(1f, 0.4f, 0.9f));
        // At 40 a second and lifetimes of 0.8 to 1.6 seconds, roughly 32 to 64 sparks are alive
        // once the flow is steady. They are given no sprite here.
        ps.emission.rateOverTime = 40f;
        ps.shape.shapeType = ParticleSystemShapeType.Circle;
        ps.shape.radius = 0.3f;
        ps.colorOverLifetime.enabled = true;
        ps.colorOverLifetime.fadeOut = true;
        ps.sortingOrder = 50;
        ps.Play();

        BuildCanvas(panel);
    }

    /// <summary>
    /// Call this after the bubbles are made, since the timer looks up "bubble-green" by name. The
    /// panel comes in as an argument because Panel does not add it to the library.
    /// </summary>
    private static void BuildCanvas(Sprite panel)
    {
        var canvasGo = new GameObject("Canvas");
        var canvas = canvasGo.AddComponent<Canvas>();
        canvas.sortingOrder = 10;
        canvasGo.AddComponent<RectTransform>();
        canvasGo.AddComponent<GraphicRaycaster>();

        var buttonGo = Child(canvasGo, "Play Button");
        // Anchor and pivot are both at bottom centre, so the 160 offset lifts the button's lower
        // edge and the button reaches from 160 to 330 above the canvas bottom.
        buttonGo.GetComponent<RectTransform>()!.Anchor(new Vector2(0.5f, 0f), new Vector2(0f, 160f), new Vector2(520f, 170f), new Vector2(0.5f, 0f));
        var image = buttonGo.AddComponent<Image>();
        image.sprite = panel;
        image.type = ImageType.Sliced;
        image.color = new Engine.Color(1f, 0.55f, 0.25f);
        buttonGo.AddComponent<Button>().onClick.AddListener(() => Log.Info("Play pressed"));
        var labelGo = Child(buttonGo, "Label");
        labelGo.GetComponent<RectTransform>()!.StretchToParent();
        var label = labelGo.AddComponent<Label>();
        label.text = "PLAY";
        label.fontSize = 96f;
        label.outlineWidth = 4f;
        label.outlineColor = new Engine.Color(0.45f, 0.15f, 0.05f);
        // The label covers the whole button, so it must not catch the pointer in the button's
        // place.
        label.raycastTarget = false;

        var timerGo = Child(canvasGo, "Timer");
        timerGo.GetComponent<RectTransform>()!.Anchor(new Vector2(1f, 1f), new Vector2(-40f, -40f), new Vector2(160f, 160f));
        var timer = timerGo.AddComponent<Image>();
        timer.sprite = SpriteLibrary.Get("bubble-green");
        timer.type = ImageType.Filled;
        timer.fillMethod = FillMethod.Radial360;
        timer.fillOrigin = 2;
        timer.fillAmount = 0.7f;

        var barGo = Child(canvasGo, "Bar");
        barGo.GetComponent<RectTransform>()!.Anchor(new Vector2(0f, 1f), new Vector2(40f, -80f), new Vector2(600f, 40f));
        var bar = barGo.AddComponent<Image>();
        bar.type = ImageType.Filled;
        bar.fillMethod = FillMethod.Horizontal;
        // With no sprite set this is a plain coloured bar, filled to 0.6 × 600 = 360 of its width.
        bar.fillAmount = 0.6f;
        bar.color = new Engine.Color(0.4f, 0.9f, 0.5f);

        var textGo = Child(canvasGo, "Wrapped");
        textGo.GetComponent<RectTransform>()!.Anchor(new Vector2(0f, 1f), new Vector2(40f, -150f), new Vector2(640f, 200f));
        var wrapped = textGo.AddComponent<Label>();
        // Accented letters, curly quotes, a dash and an ellipsis go beyond ASCII, so glyphs
        // missing from the font show up here.
        wrapped.text = "Pop three of a kind to clear them. Ääkköset, 1234567890 — “quotes”…";
        wrapped.fontSize = 40f;
        wrapped.alignment = TextAnchor.UpperLeft;
        wrapped.color = new Engine.Color(0.85f, 0.9f, 1f);
    }

    /// <summary>
    /// Shared by Register and the material, because shaders are looked up by exact, case-sensitive
    /// name.
    /// </summary>
    private const string GlowShader = "ShellDemo/Glow";

    // Premultiplied in, premultiplied out: the glow is scaled by the texel's alpha.
    private const string GlowSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float _Amount;
        uniform float _Time;
        uniform vec4 _GlowColor;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float pulse = _Amount * (0.75 + 0.25 * sin(_Time * 6.0));
            finalColor = vec4(mix(c.rgb, _GlowColor.rgb * c.a, pulse), c.a);
        }
        """;

    /// <summary>
    /// The RectTransform added here is what lets callers use GetComponent&lt;RectTransform&gt;()!
    /// without a null check.
    /// </summary>
    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.AddComponent<RectTransform>();
        return go;
    }

    private static SpriteRenderer SpriteObject(string name, Sprite sprite, Vector3 position)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = sprite;
        return sr;
    }

    // ---- generated art: straight-alpha RGBA, top row first ----

    private static Sprite Bubble(string name, Engine.Color tint)
    {
        const int s = 128;
        var px = new byte[s * s * 4];
        for (int y = 0; y < s; y++)
        for (int x = 0; x < s; x++)
        {
            // Samples pixel centres in a −1 to 1 square. Rows run downwards, so dy is flipped to
            // point up: row 0 gives about 0.99.
            float dx = (x + 0.5f) / s * 2f - 1f, dy = 1f - (y + 0.5f) / s * 2f;
            float d = MathF.Sqrt(dx * dx + dy * dy);
            // Multiplying by s / 2 = 64 turns the distance into pixels, which makes the edge fade
            // one pixel wide. Ending at 0.97 keeps about two clear pixels at the texture's border.
            float a = Math.Clamp((0.97f - d) * s * 0.5f, 0f, 1f);
            float shade = 0.55f + 0.45f * (1f - d);
            // A highlight up and to the left of the centre, fading linearly to nothing at a
            // distance of 0.35. Added to the tint it can pass 1, which Put clamps.
            float hl = MathF.Max(0f, 1f - Vector2.Distance(new Vector2(dx, dy), new Vector2(-0.35f, 0.4f)) / 0.35f);
            Put(px, (y * s + x) * 4, tint.r * shade + hl * 0.8f, tint.g * shade + hl * 0.8f, tint.b * shade + hl * 0.8f, a);
        }
        // Using s as pixels per unit makes a bubble's texture one world unit wide whatever its
        // resolution.
        return SpriteLibrary.Add(Sprite.Create(name, s, s, px, pixelsPerUnit: s));
    }

    private static Sprite Arrow()
    {
        const int w = 96, h = 64;
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            // fx runs from tail to tip; fy is 0 on the middle row and nears 1 at the top and
            // bottom. The head's half-height shrinks from 1 at fx = 0.55 to 0 at the tip, for
            // example 0.5 at fx = 0.775.
            float fx = (x + 0.5f) / w, fy = Math.Abs((y + 0.5f) / h - 0.5f) * 2f;
            bool head = fx > 0.55f && fy < (1f - fx) / 0.45f;
            bool shaft = fx <= 0.6f && fy < 0.35f;
            // The top half is lighter, so an upside-down draw is easy to spot.
            float light = y < h / 2 ? 1f : 0.6f;
            // Pixels outside the shape keep the new array's zeros and so stay transparent.
            if (head || shaft) Put(px, (y * w + x) * 4, light, light, light, 1f);
        }
        return Sprite.Create("arrow", w, h, px, pixelsPerUnit: 64f);
    }

    private static Sprite Panel()
    {
        const int s = 48, r = 16;
        var px = new byte[s * s * 4];
        for (int y = 0; y < s; y++)
        for (int x = 0; x < s; x++)
        {
            // Clamping to the inner square from 16 to 32 makes d the distance to that square,
            // which rounds the corners. Pixel (0, 24) has d = 15.5 and alpha 0.5, while corner
            // pixel (0, 0) has d of about 21.9 and alpha 0.
            float cx = Math.Clamp(x + 0.5f, r, s - r), cy = Math.Clamp(y + 0.5f, r, s - r);
            float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(cx, cy));
            float a = Math.Clamp(r - d, 0f, 1f);
            float rim = d > r - 4f ? 0.75f : 1f;
            Put(px, (y * s + x) * 4, rim, rim, rim, a);
        }
        // The border equals the corner radius, so each rounded corner lies wholly inside a corner
        // slice and is not stretched. Change both together.
        return Sprite.Create("panel", s, s, px, pixelsPerUnit: 48f, border: new Vector4(r, r, r, r));
    }

    private static Sprite Dots()
    {
        const int w = 32, h = 32;
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            // Solid to 9 pixels from the centre and gone at 10, leaving 6 clear pixels on each
            // side, so repeated tiles read as separate dots.
            float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(16f, 16f));
            Put(px, (y * w + x) * 4, 1f, 1f, 1f, Math.Clamp(10f - d, 0f, 1f));
        }
        return Sprite.Create("dots", w, h, px, pixelsPerUnit: 32f);
    }

    /// <summary>
    /// The index is a byte offset, four per pixel, in RGBA order. Channels are clamped to 0 to 1
    /// and then truncated, so 0.5 becomes 127.
    /// </summary>
    private static void Put(byte[] px, int i, float r, float g, float b, float a)
    {
        px[i] = (byte)(Math.Clamp(r, 0f, 1f) * 255f);
        px[i + 1] = (byte)(Math.Clamp(g, 0f, 1f) * 255f);
        px[i + 2] = (byte)(Math.Clamp(b, 0f, 1f) * 255f);
        px[i + 3] = (byte)(Math.Clamp(a, 0f, 1f) * 255f);
    }

    /// <summary>Scrolls the aim line's dots, to see the texture offset move.</summary>
    private sealed class DemoScroller : Behaviour
    {
        public Material? material;

        protected override void Update()
        {
            // Computed from the total time rather than added up per frame, so the speed does not
            // depend on the frame rate: after 2 seconds the offset is −3.
            if (material != null) material.mainTextureOffset = new Vector2(-Time.time * 1.5f, 0f);
        }
    }
}
