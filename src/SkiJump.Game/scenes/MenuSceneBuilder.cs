using System.Numerics;
using SkiJump.Game.Hill;
using SkiJump.Game.UI;
using SkiJump.Platform;
using SkiJump.Platform.UI;
using static SkiJump.Game.Scenes.MenuWidgets;

namespace SkiJump.Game.Scenes;

/// <summary>The menu (index 0): a snowy valley with the large hill in the distance, the menu panels in front
/// of the viewer, the settings on the left and the how-to-play panel on the right.</summary>
public sealed class MenuSceneBuilder : SceneBuilder
{
    public override string Name => "Menu";

    /// <summary>Address of the link button.</summary>
    public const string AboutAddress = "https://en.wikipedia.org/wiki/Ski_jumping";

    public override void Build()
    {
        var camera = BuildViewer();
        BuildLandscape();

        var module = GazeUi.CreateEventSystem<MenuGaze>();
        GazeUi.CreateReticle(camera.Transform);
        module.clickBar = GazeUi.CreateClickBar(camera);

        var stuff = new GameObject("MenuStuff").AddComponent<MenuStuff>();
        BuildMainPanel(stuff);
        BuildSettings();
        BuildDemoPanel();
        RecordsPanelBuilder.Build();
        BuildVrInfo();
        stuff.loader = BuildLoader();
        stuff.masker = ViewMask(camera, "Masker", new Color(1, 1, 1, 0));

        new GameObject("StaySafe").AddComponent<StaySafe>();
    }

    private static Camera BuildViewer()
    {
        var sun = new GameObject("Sun");
        sun.Transform.Rotation = MathX.Euler(35, -40, 0);
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.97f, 0.9f);
        light.Ambient = new Color(0.52f, 0.57f, 0.66f);
        light.FogColor = new Color(0.8f, 0.86f, 0.94f);
        light.FogDensity = 0.0012f;

        var head = new GameObject("Main Camera") { Tag = "MainCamera" };
        head.Transform.Position = new Vector3(0, 1.7f, 0);
        var cam = head.AddComponent<Camera>();
        cam.Background = new Color(0.55f, 0.72f, 0.92f);
        head.AddComponent<HeadTracker>();
        LookStraightPrompt.Create(cam);
        return cam;
    }

    /// <summary>The three panels share the flat view straight ahead (1280 × 720, 60° high): the main panel within
    /// 15° either side, Settings and How to play from 17° to 45° out, each turned to face the viewer. Their
    /// letters stand at least 14 px tall there.</summary>
    public const float SideYaw = 31f, SideDistance = 6.3f, SideUnits = 0.005f;
    public static readonly Vector2 SideSize = new(620, 960);

    private static Vector3 Side(float yaw, float height) =>
        new(SideDistance * MathF.Sin(yaw * MathX.Deg2Rad), height, SideDistance * MathF.Cos(yaw * MathX.Deg2Rad));

    private static void BuildMainPanel(MenuStuff stuff)
    {
        var canvas = Canvas("MenuCanvas", new Vector3(0, 1.98f, 6f), 0, new Vector2(800, 1100), 0.004f).Transform;
        Panel(canvas, "Backdrop", new Vector2(0, 32), new Vector2(780, 1030), PanelColour);
        // In the stereo view at least the size it always had there.
        StereoFontSize.On(Label(canvas, "Title", new Vector2(0, 495), new Vector2(780, 90), "Ski Jumping VR", "Skoki narciarskie VR", 64,
            Color.White, bold: true), 79);

        Label(canvas, "LanguageLabel", new Vector2(0, 422), new Vector2(600, 60), "Language", "Język", 46, Color.White);
        var row = new GameObject("LanguageRow", canvas);
        var change = row.AddComponent<ChangeLanguage>();
        var en = LanguageButton(canvas, "English", new Vector2(-185, 340), () => change.changeLang(0));
        var pl = LanguageButton(canvas, "Polski", new Vector2(185, 340), () => change.changeLang(1));
        change.langBtns = new Image?[] { en, pl };

        // The level button loads the hill chosen with the arrows beside it (its K, HS, record and the player's best
        // on the records panel); its top edge stays at 260, where the gaze coming down from the language row meets
        // it. Hovered, neither grows into the other.
        var choice = canvas.GameObject.AddComponent<Hill.HillChoice>();
        var level = Button(canvas, "LargeHillButton", new Vector2(0, 195), new Vector2(500, 130), "Large hill", "Duża skocznia", choice.Load);
        choice.nameText = FontOf(level, 54).GetComponentInChildren<Text>(true);
        var previous = FontOf(Button(canvas, "PreviousHillButton", new Vector2(-350, 195), new Vector2(80, 130), "<", "<", () => choice.Step(-1)), 64);
        var next = FontOf(Button(canvas, "NextHillButton", new Vector2(350, 195), new Vector2(80, 130), ">", ">", () => choice.Step(1)), 64);
        stuff.hillButtons = [previous.GetComponent<MenuObject>(), next.GetComponent<MenuObject>()];
        // The gaze straight ahead rests on this sign, never on a button: sitting still starts and quits nothing.
        DeviceText.On(Label(canvas, "Hint", new Vector2(0, 15), new Vector2(760, 220), HintKeys[0], HintKeys[1],
            44, new Color(0.85f, 0.9f, 1f)), HintKeys, HintPad);
        // The World Cup opens its own screen in place of this panel; training jumps alone on the chosen hill.
        var season = Season.SeasonPanelBuilder.Build(canvas.GameObject);
        FontOf(Button(canvas, "WorldCupButton", new Vector2(-210, -160), new Vector2(340, 100), "World Cup", "Puchar Świata", season.Open), 54);
        FontOf(Button(canvas, "TrainingButton", new Vector2(210, -160), new Vector2(340, 100), "Training", "Trening", () =>
        {
            Training.TrainingMode.On = true;
            MenuStuff.Instance?.loadNextLevel(GameScenes.IndexOf(choice.Chosen));
        }), 54);
        var quit = Button(canvas, "QuitButton", new Vector2(0, -290), new Vector2(620, 100), "Quit", "Wyjście",
            () => MenuStuff.Instance?.QuitMe());
        FontOf(quit, 54);
        stuff.kButton = level.GetComponent<MenuObject>();
        stuff.xButton = quit.GetComponent<MenuObject>();

        var about = Button(canvas, "AboutButton", new Vector2(0, -420), new Vector2(620, 100), "About ski jumping", "O skokach narciarskich",
            () => MenuStuff.Instance?.gotoURL(AboutAddress));
        FontOf(about, 54);
    }

    // A language name reads the same in both languages; the button's light face keeps the dark name legible
    // when the row dims the other one.
    private static Image LanguageButton(Transform canvas, string name, Vector2 position, Action onClick)
    {
        var b = GazeUi.CreateButton(canvas, name + "Button", name, position, new Vector2(280, 100), onClick);
        FontOf(b, 54);
        var img = b.GetComponent<Image>()!;
        img.Color = Color.White;
        var text = b.GetComponentInChildren<Text>(true);
        if (text != null) text.Color = Ink;
        return img;
    }

    private static void BuildSettings()
    {
        // The rows stand close: a taller panel would reach into the snow or, in the stereo view, past the lens's
        // top edge.
        var canvas = Canvas("SettingsCanvas", Side(-SideYaw, 2.2f), -SideYaw, SideSize, SideUnits).Transform;
        Panel(canvas, "Backdrop", Vector2.Zero, SideSize, PanelColour);
        Label(canvas, "Header", new Vector2(0, 445), new Vector2(580, 80), "Settings", "Ustawienia", 56, Color.White, bold: true);

        var vr = Toggle(canvas, "VRToggle", new Vector2(-250, 378), "VR view (stereo)", "Widok VR (stereo)", out var vrBox);
        var noVr = vrBox.AddComponent<NoVR>();
        vr.OnValueChanged += _ => noVr.vrChange();

        var body = Toggle(canvas, "BodyToggle", new Vector2(-250, 294), "Body movement", "Ruch ciała", out var bodyBox);
        var lazy = bodyBox.AddComponent<Lazy>();
        body.OnValueChanged += _ => lazy.lazyChange();

        var settings = canvas.GameObject.AddComponent<DesktopSettings>();
        var invert = Toggle(canvas, "InvertToggle", new Vector2(-250, 210), "Invert nod (mouse)", "Odwrócone skinienie (mysz)", out _);
        settings.invertToggle = invert;
        invert.OnValueChanged += _ => settings.invertChange();
        var ghost = Toggle(canvas, "GhostToggle", new Vector2(-250, 126), "Ghost of your best jump", "Duch najlepszego skoku", out var ghostBox);
        var ghostSetting = ghostBox.AddComponent<Ghost.GhostSetting>();
        ghost.OnValueChanged += _ => ghostSetting.ghostChange();
        settings.sensitivityText = Stepper(canvas, "Sensitivity", 51, "Mouse sensitivity", "Czułość myszy",
            settings.sensitivityDown, settings.sensitivityUp);
        settings.volumeText = Stepper(canvas, "Volume", -81, "Volume", "Głośność", settings.volumeDown, settings.volumeUp);

        // Its buttons wider apart than the others': "Początkujący" is the longest value.
        var difficulty = canvas.GameObject.AddComponent<Jump.DifficultySetting>();
        difficulty.valueText = Stepper(canvas, "Difficulty", -213, "Difficulty", "Trudność", difficulty.difficultyDown,
            difficulty.difficultyUp, spread: 225, valueWidth: 350);

        Label(canvas, "BodyNote", new Vector2(0, -381), new Vector2(590, 150),
            "With body movement on, your own jump and landing take off and land. On a computer: the C key.",
            "Z ruchem ciała twój prawdziwy skok i lądowanie wybijają i lądują. Na komputerze: klawisz C.",
            36, new Color(0.85f, 0.9f, 1f));
    }

    /// <summary>A setting worked by gaze: its name, and 66 units under it a "−" button, the value and a "+" button.
    /// Returns the value label.</summary>
    private static Text Stepper(Transform canvas, string name, float y, string en, string pl, Action down, Action up,
        float spread = 150, float valueWidth = 180)
    {
        Label(canvas, name + "Label", new Vector2(0, y), new Vector2(580, 64), en, pl, 46, Color.White, TextAnchor.MiddleLeft);
        FontOf(Button(canvas, name + "Down", new Vector2(-spread, y - 66), new Vector2(100, 66), "−", "−", down), 50);
        // The value is written by its setting, not by the language.
        var go = new GameObject(name + "Value", canvas);
        go.Transform.LocalPosition = new Vector3(0, y - 66, -0.5f);
        go.AddComponent<RectTransform>().SizeDelta = new Vector2(valueWidth, 70);
        var value = go.AddComponent<Text>();
        value.FontSize = 48;
        value.Alignment = TextAnchor.MiddleCenter;
        value.Color = Color.White;
        FontOf(Button(canvas, name + "Up", new Vector2(spread, y - 66), new Vector2(100, 66), "+", "+", up), 50);
        return value;
    }

    // The words that name the player's keys, for the keyboard and mouse and for a gamepad (English, Polish).
    private static readonly string[] HintKeys =
    {
        "Look at a button for four seconds<br>or press Space or left mouse.<br>Settings: on your left<br>How to play: on your right",
        "Patrz na przycisk cztery sekundy<br>lub: Spacja lub lewy przycisk myszy.<br>Ustawienia: po lewej<br>Jak grać: po prawej",
    };
    private static readonly string[] HintPad =
    {
        "Look at a button for four seconds<br>or press A.<br>Settings: on your left<br>How to play: on your right",
        "Patrz na przycisk cztery sekundy<br>lub naciśnij A.<br>Ustawienia: po lewej<br>Jak grać: po prawej",
    };
    private static readonly string[] HowToKeys =
    {
        "Steer with your head. On the inrun lean left and right to keep your balance. At the edge of the table press " +
        "Space or left mouse to jump, lean forward in the flight and press again to land.",
        "Steruj głową. Na rozbiegu przechylaj ją w lewo i w prawo, by utrzymać równowagę. Na progu wybij się (Spacja " +
        "lub lewy przycisk myszy), pochyl się w locie i naciśnij ponownie, by wylądować.",
    };
    private static readonly string[] HowToPad =
    {
        "Steer with your head. On the inrun lean left and right to keep your balance. At the edge of the table press " +
        "A to jump, lean forward in the flight and press A again to land.",
        "Steruj głową. Na rozbiegu przechylaj ją w lewo i w prawo, by utrzymać równowagę. Na progu wybij się " +
        "przyciskiem A, pochyl się w locie i naciśnij A ponownie, by wylądować.",
    };
    private static readonly string[] ControlKeys =
    {
        "Mouse: head<br>Space or left mouse: jump, land<br>Q / E: tilt    R: look straight<br>V: camera    C: body jump<br>Esc: back    F1: all keys",
        "Mysz: głowa<br>Spacja lub lewy przycisk myszy:<br>wybicie, lądowanie<br>Q / E: przechył    R: patrz prosto<br>V: kamera    C: skok ciałem<br>Esc: wstecz    F1: wszystkie klawisze",
    };
    private static readonly string[] ControlPad =
    {
        "Left stick: head<br>A: jump, land    B: back<br>LB / RB: tilt    Start: look straight<br>Y: camera    X: body jump",
        "Lewa gałka: głowa<br>A: wybicie, lądowanie    B: wstecz<br>LB / RB: przechył<br>Start: patrz prosto<br>Y: kamera    X: skok ciałem",
    };

    private static void BuildDemoPanel()
    {
        var root = Canvas("DemoCanvas", Side(SideYaw, 2.2f), SideYaw, SideSize, SideUnits);
        var group = root.AddComponent<CanvasGroup>();
        var demo = root.AddComponent<DemoInfo>();
        demo.cg = group;
        var canvas = root.Transform;
        Panel(canvas, "Backdrop", Vector2.Zero, SideSize, PanelColour);
        Label(canvas, "Header", new Vector2(0, 390), new Vector2(580, 80), "How to play", "Jak grać", 57, Color.White, bold: true);
        DeviceText.On(Label(canvas, "Body", new Vector2(0, 170), new Vector2(590, 340), HowToKeys[0], HowToKeys[1], 36, Color.White),
            HowToKeys, HowToPad);
        DeviceText.On(Label(canvas, "Controls", new Vector2(0, -175), new Vector2(590, 300), ControlKeys[0], ControlKeys[1],
            36, new Color(1f, 0.9f, 0.55f)), ControlKeys, ControlPad);
        FontOf(Button(canvas, "GotItButton", new Vector2(0, -375), new Vector2(340, 100), "Got it", "Rozumiem", demo.hideIt), 52);
    }

    private static void BuildVrInfo()
    {
        var root = Canvas("VRInfoCanvas", new Vector3(0, 1.85f, 5.6f), 0, new Vector2(800, 640), 0.004f);
        var info = root.AddComponent<bigVRInfo>();
        var canvas = root.Transform;
        Panel(canvas, "Backdrop", Vector2.Zero, new Vector2(800, 640), new Color(0.05f, 0.1f, 0.22f, 0.95f));
        Label(canvas, "Header", new Vector2(0, 245), new Vector2(760, 80), "Playing in a VR viewer", "Gra w okularach VR", 54, Color.White, bold: true);
        Label(canvas, "Body", new Vector2(0, 30), new Vector2(760, 300),
            "Put the phone in the viewer with the VR view on and play with your head alone. Switch the VR view off in the settings to play on a flat screen.",
            "Włóż telefon do okularów z włączonym widokiem VR i graj samą głową. Wyłącz widok VR w ustawieniach, by grać na płaskim ekranie.",
            42, Color.White);
        FontOf(Button(canvas, "OkButton", new Vector2(0, -235), new Vector2(280, 100), "OK", "OK", () =>
        {
            info.seenIt();
            root.SetActive(false);
        }), 54);
    }

    /// <summary>The loading bar waits below the snow and rises 4.5 into view; its scale x is the width factor,
    /// with the bar's left end at the object so it grows to the right.</summary>
    private static LoaderBar BuildLoader()
    {
        var go = new GameObject("LoaderBar");
        go.Transform.Position = new Vector3(-2f, 1.8f - LoaderBar.Rise, 5.9f);
        go.Transform.LocalScale = new Vector3(0.1f, 1f, 1f);
        var fill = Primitives.Create("Fill", Primitives.Box(new Vector3(1f, 0.14f, 0.04f)), new Color(1f, 0.8f, 0.2f), go.Transform);
        fill.Transform.LocalPosition = new Vector3(0.5f, 0, 0);
        fill.GetComponent<MeshRenderer>()!.Material!.Emissive = true;
        return go.AddComponent<LoaderBar>();
    }

    private static void BuildLandscape()
    {
        var snow = new Color(0.94f, 0.96f, 0.99f);
        var ground = Primitives.Create("Snow", Primitives.Box(new Vector3(1600, 0.2f, 1600)), snow);
        ground.Transform.Position = new Vector3(0, -0.1f, 500);

        // The large hill across the valley, its outrun toward the viewer.
        var hill = new GameObject("DistantHill");
        // Ahead and to the right, in the gap between the main panel and the how-to-play panel, its outrun
        // toward the viewer.
        hill.Transform.Position = new Vector3(75, 0, 200);
        hill.Transform.Rotation = MathX.Euler(0, 20, 0);
        hill.Transform.LocalScale = new Vector3(1.4f, 1.4f, 1.4f);
        var landing = new[]
        {
            new Vector2(-30, 0), new Vector2(0, 0), new Vector2(25, 3), new Vector2(50, 10), new Vector2(80, 24),
            new Vector2(110, 40), new Vector2(135, 51), new Vector2(150, 55),
        };
        // The scenery never moves: each group is one mesh (one draw) in vertex colours.
        var hillParts = new MeshBuilder();
        hillParts.Add(Extrude(landing, 46), Matrix4x4.Identity, snow);
        var inrun = new[] { new Vector2(152, 60), new Vector2(162, 62), new Vector2(185, 73), new Vector2(240, 108), new Vector2(246, 108) };
        hillParts.Add(Extrude(inrun, 5), Matrix4x4.Identity, new Color(0.42f, 0.46f, 0.54f));
        // The inrun's steel supports and a row of spruces along both sides of the landing hill.
        var steel = new Color(0.3f, 0.33f, 0.38f);
        for (int i = 0; i < 5; i++)
        {
            float z = 165 + i * 15, top = 62 + (z - 162) * 0.63f;
            hillParts.Box(new Vector3(0, top / 2, z), new Vector3(7, top, 1.2f), steel);
        }
        hillParts.Box(new Vector3(30, 32, 95), new Vector3(6, 14, 6), new Color(0.62f, 0.5f, 0.4f));
        hillParts.Box(new Vector3(0, 112, 246), new Vector3(8, 8, 8), new Color(0.7f, 0.25f, 0.2f));
        var hillSpruce = Cone(2.6f, 9f, 7);
        for (int i = 0; i < 16; i++)
        {
            float z = 10 + i * 9;
            foreach (float side in new[] { -1f, 1f })
                hillParts.Add(hillSpruce, Matrix4x4.CreateTranslation(side * (27 + (i % 3) * 3), 0, z), new Color(0.12f, 0.27f, 0.18f));
        }
        Primitives.Create("HillScenery", hillParts.ToMesh("HillScenery"), Color.White, hill.Transform);

        // Mountains behind, pale in the haze.
        var rock = new Color(0.82f, 0.86f, 0.92f);
        float[,] peaks = { { -420, 820, 300, 230 }, { -80, 900, 360, 300 }, { 300, 860, 320, 250 }, { 620, 760, 260, 200 }, { -700, 700, 260, 180 } };
        for (int i = 0; i < peaks.GetLength(0); i++)
        {
            var m = Primitives.Create("Mountain" + i, Cone(peaks[i, 2], peaks[i, 3], 9), rock);
            m.Transform.Position = new Vector3(peaks[i, 0], -2, peaks[i, 1]);
            m.Transform.Rotation = MathX.Euler(0, 17 * i, 0);
        }

        // Spruces along the valley, placed by a fixed sequence so the menu looks the same every time.
        var needles = new Color(0.13f, 0.3f, 0.2f);
        var bark = new Color(0.35f, 0.24f, 0.16f);
        var crown = Cone(2.2f, 7f, 8);
        var trunk = Primitives.Box(new Vector3(0.4f, 1.4f, 0.4f));
        var spruces = new MeshBuilder();
        uint seed = 12345;
        float Next() { seed = seed * 1664525u + 1013904223u; return (seed >> 8) / 16777216f; }
        for (int i = 0; i < 48; i++)
        {
            float side = i % 2 == 0 ? -1 : 1;
            float x = side * (12 + Next() * 70);
            float z = 14 + Next() * 160;
                        float bearing = MathF.Atan2(MathF.Abs(x), z) * MathX.Rad2Deg;
            if (bearing > 26 && bearing < 60 && x * x + z * z < 50 * 50) continue; // nor the view behind the side panels
            float s = 0.7f + Next() * 0.8f;
            var place = Matrix4x4.CreateScale(s) * Matrix4x4.CreateTranslation(x, 0, z);
            spruces.Add(trunk, Matrix4x4.CreateTranslation(0, 0.7f, 0) * place, bark);
            spruces.Add(crown, Matrix4x4.CreateTranslation(0, 1.2f, 0) * place, needles);
        }
        Primitives.Create("Spruces", spruces.ToMesh("Spruces"), Color.White);
    }
}
