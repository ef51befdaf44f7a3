using System.Numerics;
using Vantoro.Engine;
using Vantoro.Game.Art;
using Vantoro.Game.Sound;

namespace Vantoro.Game.Scenes;

/// <summary>
/// A scene that shows every drawing layer at once, for checking a host by eye: sprites that move,
/// spin, mirror and slide their texture, world text, a canvas with a picture, a label and a
/// button, an immediate-mode box and button, two colliders that meet, and a 3D box seen through a
/// perspective camera in a corner viewport. G toggles the grayscale filter.
/// </summary>
public static class Testbed
{
    public const string Name = "testbed";
    private const int BoxLayer = 5;

    internal static void Build(SceneBuilder b)
    {
        var cam = new SceneObject("Main Camera", "MainCamera").At(0, 0, -10);
        cam.AddComponent(new Camera { Orthographic = true, OrthographicSize = 16, Background = Color.FromHex("#1b2238"), CullingMask = ~(1 << BoxLayer) });
        b.Add(cam);

        // A wall down each side: the left one as painted, the right one mirrored; both slide upward.
        b.Add(Sprite("wall left", Tex.Wall(0), new Vector2(3, 32)).At(-7.5f, 0, 1)).AddComponent(new TexSlide { Speed = new Vector2(0, 0.25f) });
        b.Add(Sprite("wall right", Tex.Wall(0), new Vector2(3, 32)).At(7.5f, 0, 1).Scaled(-1, 1)).AddComponent(new TexSlide { Speed = new Vector2(0, 0.25f) });

        // The hero on the right wall (as painted) and its mirror image on the left wall.
        var hero = Sprite("hero right", Tex.HeroRun(0, 0), new Vector2(Tex.HeroW / 8f, Tex.HeroH / 8f)).At(4.2f, -6, 0).Scaled(1.5f, 1.5f);
        hero.AddComponent(new FrameCycler { Frames = Enumerable.Range(0, Tex.HeroRunFrames).Select(f => Tex.HeroRun(0, f)).ToArray() });
        b.Add(hero);
        var mirrored = Sprite("hero left", Tex.HeroRun(1, 0), new Vector2(Tex.HeroW / 8f, Tex.HeroH / 8f)).At(-4.2f, -6, 0).Scaled(-1.5f, 1.5f);
        mirrored.AddComponent(new FrameCycler { Frames = Enumerable.Range(0, Tex.HeroRunFrames).Select(f => Tex.HeroRun(1, f)).ToArray() });
        b.Add(mirrored);

        // Spinning shurikens and bees flying back and forth at seeded speeds (they turn to face their way).
        b.Add(Sprite("shuriken", Tex.Shuriken, new Vector2(2, 2)).At(-4f, 1.2f, 0)).AddComponent(new Spinner { DegreesPerSecond = 360 });
        b.Add(Sprite("shuriken 2", Tex.Shuriken, new Vector2(1.2f, 1.2f)).At(4f, 1.2f, 0)).AddComponent(new Spinner { DegreesPerSecond = -200 });
        for (var i = 0; i < 3; i++)
        {
            var bee = Sprite($"bee {i}", Tex.Bee(0), new Vector2(2, 2)).At(-4 + i * 3, 8.2f - i * 0.8f, 0);
            bee.AddComponent(new Flyer { Range = 5 });
            bee.AddComponent(new FrameCycler { Frames = Enumerable.Range(0, Tex.BeeFrames).Select(Tex.Bee).ToArray(), FramesPerSecond = 12 });
            b.Add(bee);
        }

        // World text: a title and a slowly turning line.
        b.Add(new SceneObject("title").At(0, 5f, 0)).AddComponent(new TextMesh { Text = "TESTBED", CharacterSize = 1.6f, Color = Color.FromHex("#ffd34d") });
        b.Add(new SceneObject("turning text").At(0, 3f, 0)).AddComponent(new TextMesh { Text = "world text", CharacterSize = 0.9f }).SceneObject.AddComponent(new Spinner { DegreesPerSecond = 30 });

        // Two colliders that slide into each other again and again.
        b.Add(Bumper("bumper A", -5, Color.FromHex("#4dd2ff"), +1));
        b.Add(Bumper("bumper B", 5, Color.FromHex("#ff6b6b"), -1));

        // A 3D box turning in its own perspective view (top right).
        var boxCam = new SceneObject("Box Camera").At(0, 0, -6);
        boxCam.AddComponent(new Camera { Orthographic = false, FieldOfView = 50, Depth = 1, Viewport = new Rect(0.58f, 0.02f, 0.4f, 0.22f), Background = Color.FromHex("#2c3a5c"), CullingMask = 1 << BoxLayer });
        b.Add(boxCam);
        var box = new SceneObject("box").At(0, 0, 0).Rotated(25, 30, 0).WithLayer(BoxLayer);
        box.AddComponent(new BoxRenderer { Size = new Vector3(2, 2, 2), Color = Color.FromHex("#e3a13b") });
        box.AddComponent(new Spinner { Axis = new Vector3(0.3f, 1, 0.15f), DegreesPerSecond = 45 });
        b.Add(box);

        // The interface canvas: a panel with a picture, a label and a button that plays a sound.
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent(new Engine.Canvas { SortOrder = 1 });
        var panel = new SceneObject("panel").At(0, -90);
        panel.AddComponent(new UiImage { Texture = Tex.Panel, Size = new Vector2(500, 170), Anchor = new Vector2(0.5f, 1f) });
        var icon = new SceneObject("coin icon").At(-190, -30);
        icon.AddComponent(new UiImage { Texture = Tex.CoinIcon, Size = new Vector2(48, 48) });
        var label = new SceneObject("label").At(30, -30);
        var text = label.AddComponent(new UiText { Text = "UI text: clicks 0", FontSize = 27, Size = new Vector2(360, 40) });
        var button = new SceneObject("button").At(0, 35);
        button.AddComponent(new UiImage { Texture = Tex.Button(0), Size = new Vector2(260, 64) });
        var ui = button.AddComponent(new UiButton { Hotkey = Key.B });
        var caption = new SceneObject("caption");
        caption.AddComponent(new UiText { Text = "PLAY SOUND", FontSize = 27, Size = new Vector2(260, 64) });
        button.Child(caption);
        var src = button.AddComponent(new AudioSource());
        var clicker = button.AddComponent(new ClickCounter { Label = text, Source = src });
        ui.AddListener(clicker.Clicked);
        panel.Child(icon).Child(label).Child(button);
        canvas.Child(panel);
        b.Add(canvas);

        b.Add(new SceneObject("gui")).AddComponent(new GuiPanel());
    }

    private static SceneObject Sprite(string name, string texture, Vector2 size)
    {
        var o = new SceneObject(name);
        o.AddComponent(new SpriteRenderer { Texture = texture, Size = size });
        return o;
    }

    private static SceneObject Bumper(string name, float x, Color color, int direction)
    {
        var o = new SceneObject(name, "bumper").At(x, -1f, 0);
        o.AddComponent(new SpriteRenderer { Size = new Vector2(2, 2), Color = color });
        o.AddComponent(new BoxCollider { Size = new Vector2(2, 2) });
        o.AddComponent(new Bouncer { Direction = direction, Home = x });
        return o;
    }

    /// <summary>Turns about an axis (z by default) at a steady rate.</summary>
    public sealed class Spinner : Component
    {
        public float DegreesPerSecond = 90;
        public Vector3 Axis = Vector3.UnitZ;

        protected override void OnFrame() => Transform.Rotate(Vector3.Normalize(Axis) * DegreesPerSecond * Time.DeltaTime);
    }

    /// <summary>Slides the texture of the sprite (a scrolling wall).</summary>
    public sealed class TexSlide : Component
    {
        public Vector2 Speed;

        protected override void OnFrame()
        {
            var r = GetComponent<SpriteRenderer>()!;
            r.Material.MainTextureOffset += Speed * Time.DeltaTime;
        }
    }

    /// <summary>Steps through animation frames by swapping the sprite's texture.</summary>
    public sealed class FrameCycler : Component
    {
        public string[] Frames = [];
        public float FramesPerSecond = 8;
        private float _t;

        protected override void OnFrame()
        {
            if (Frames.Length == 0) return;
            _t += Time.DeltaTime * FramesPerSecond;
            GetComponent<SpriteRenderer>()!.Texture = Frames[(int)_t % Frames.Length];
        }
    }

    /// <summary>Flies side to side at a seeded speed, mirrored to face the way it goes.</summary>
    public sealed class Flyer : Component
    {
        public float Range = 5;
        private float _speed;
        private float _home;

        protected override void OnBeforeFirstFrame()
        {
            _speed = Random.Range(2f, 6f) * (Random.Range(0, 2) == 0 ? -1 : 1);
            _home = Transform.LocalPosition.X;
        }

        protected override void OnFrame()
        {
            var p = Transform.LocalPosition;
            p.X += _speed * Time.DeltaTime;
            if (p.X > _home + Range && _speed > 0 || p.X < _home - Range && _speed < 0) _speed = -_speed;
            Transform.LocalPosition = p;
            var s = Transform.LocalScale;
            // the bee art faces left; moving right shows it mirrored
            Transform.LocalScale = new Vector3(_speed > 0 ? -MathF.Abs(s.X) : MathF.Abs(s.X), s.Y, s.Z);
        }
    }

    /// <summary>Walks toward the middle until it touches the other bumper, then goes home and again.</summary>
    public sealed class Bouncer : Component
    {
        public int Direction = 1;
        public float Home;
        public float Speed = 4;
        private int _heading;

        protected override void OnBeforeFirstFrame() => _heading = Direction;

        protected override void OnFrame()
        {
            var p = Transform.LocalPosition;
            p.X += _heading * Speed * Time.DeltaTime;
            if (_heading != Direction && (p.X - Home) * Direction <= 0) { p.X = Home; _heading = Direction; }
            Transform.LocalPosition = p;
        }

        protected override void OnContactBegan(Collider other)
        {
            if (Direction > 0) Log.Write($"Testbed: contact between {Name} and {other.Name}");
            _heading = -Direction;
        }
    }

    /// <summary>Counts button clicks on the label and plays the click sound.</summary>
    public sealed class ClickCounter : Component
    {
        public UiText? Label;
        public AudioSource? Source;
        public int Clicks;

        public void Clicked()
        {
            Clicks++;
            if (Label != null) Label.Text = $"UI text: clicks {Clicks}";
            Source?.PlayOneShot(Snd.ButtonClick);
            Log.Write($"Testbed: button clicked ({Clicks})");
        }
    }

    /// <summary>The immediate-mode GUI: a box with a counter and a button, plus the grayscale key.</summary>
    public sealed class GuiPanel : Component
    {
        public int Presses;

        protected override void OnFrame()
        {
            if (Input.GetKeyDown(Key.G)) World.Grayscale = !World.Grayscale;
        }

        protected override void OnGui(Gui gui)
        {
            gui.Box(new Rect(12, 12, 300, 196), "");
            gui.Label(new Rect(12, 20, 300, 30), $"GUI box  tick {Time.FrameCount}");
            gui.Label(new Rect(12, 52, 300, 30), $"presses {Presses}  gray {(World.Grayscale ? "on" : "off")}");
            if (gui.Button(new Rect(28, 92, 268, 46), "GUI BUTTON"))
            {
                Presses++;
                Log.Write($"Testbed: GUI button pressed ({Presses})");
            }
            if (gui.Button(new Rect(28, 148, 268, 46), "GRAYSCALE (G)")) World.Grayscale = !World.Grayscale;
        }
    }
}
