/*
 * Holds the controls help text in two languages and paints it as a centred panel of two columns,
 * keys on the left and actions on the right. Draw turns the language code into an index, asks
 * Measure for the sizes that suit the window, then paints the box, title, rows and build line from
 * top to bottom. Measure reads widths through IWidths and draws nothing, so the layout arithmetic
 * does not depend on a loaded font. Nothing is kept between calls: a new window size or language
 * takes effect on the next Draw.
 */
using System.Numerics;
using RColor = Raylib_cs.Color;

namespace SkiJump.Desktop;

/// <summary>The desktop controls, as listed on the F1 panel, in English (0) and Polish (1).</summary>
public static class ControlsHelp
{
    /// <summary>
    /// Title, Rows and Build are indexed by the same language number, so a language needs its entry
    /// at the same position in all three.
    /// </summary>
    public static readonly string[] Title = { "Controls", "Sterowanie" };

    /// <summary>
    /// The row count sets the panel's height. With 16 rows the panel is 2.4 + 1.45 × 18.3 ≈ 28.9
    /// font sizes tall, within the 31 that Measure divides the window height by; 17 rows give about
    /// 30.4, but 18 give about 31.8 and would overflow.
    /// </summary>
    public static readonly (string Keys, string Action)[][] Rows =
    {
        new[]
        {
            ("Mouse", "Look around (turn and nod the head)"),
            ("Q / E, mouse wheel", "Tilt the head left / right"),
            ("Space, left mouse button", "Trigger: take off, land, press a button"),
            ("Left Ctrl", "Press the button you look at (menu)"),
            ("R, gamepad Start", "Look straight ahead again (recentre the head)"),
            ("C", "Body movement: crouch, jump, land"),
            ("Escape, Backspace", "Back: to the menu, quit from the menu"),
            ("V, gamepad Y", "While jumping: the jumper's eyes or a camera behind (flat view)"),
            ("Tab", "Release / capture the mouse cursor"),
            ("F11, Alt+Enter", "Full screen on / off"),
            ("F1", "Show / hide this help"),
            ("Gamepad left stick", "Look around"),
            ("Gamepad right stick", "Nod (up / down), tilt (left / right)"),
            ("Gamepad LB / RB", "Tilt the head left / right"),
            ("Gamepad A / B / X", "Trigger / Back / Body movement"),
            ("Flat or stereo view", "Settings panel, on the left of the menu; or start with --vr on|off"),
        },
        new[]
        {
            ("Mysz", "Rozglądanie się (obrót i skinienie głową)"),
            ("Q / E, kółko myszy", "Przechylenie głowy w lewo / w prawo"),
            ("Spacja, lewy przycisk myszy", "Spust: wybicie, lądowanie, naciśnięcie przycisku"),
            ("Lewy Ctrl", "Naciśnięcie przycisku, na który patrzysz (menu)"),
            ("R, Start na padzie", "Znów patrz prosto (wyśrodkuj głowę)"),
            ("C", "Ruch ciała: przysiad, skok, lądowanie"),
            ("Escape, Backspace", "Wstecz: do menu, wyjście z menu"),
            ("V, Y na padzie", "Podczas skoku: oczy skoczka lub kamera z tyłu (widok płaski)"),
            ("Tab", "Zwolnienie / przechwycenie kursora myszy"),
            ("F11, Alt+Enter", "Pełny ekran włącz / wyłącz"),
            ("F1", "Pokaż / ukryj tę pomoc"),
            ("Lewa gałka pada", "Rozglądanie się"),
            ("Prawa gałka pada", "Skinienie (góra / dół), przechylenie (lewo / prawo)"),
            ("Pad LB / RB", "Przechylenie głowy w lewo / w prawo"),
            ("Pad A / B / X", "Spust / Wstecz / Ruch ciała"),
            ("Widok płaski lub stereo", "Panel Ustawienia, po lewej w menu; lub start z --vr on|off"),
        },
    };

    /// <summary>The panel's last line: which build this is.</summary>
    public static readonly string[] Build =
    {
        $"Ski Jump {BuildInfo.Version}, built {BuildInfo.Date}",
        $"Ski Jump {BuildInfo.Version}, zbudowano {BuildInfo.Date}",
    };

    /// <summary>
    /// Codes other than 1 fall back to English, so the result is a valid index into the two-entry
    /// arrays.
    /// </summary>
    public static int Language(int code) => code == 1 ? 1 : 0;
}

/// <summary>Draws the F1 panel over the whole window (outside the lenses, so it stays readable in VR mode).</summary>
internal static class ControlsOverlay
{
    /// <summary>Widths of a line of text in the panel's two faces.</summary>
    internal interface IWidths { float Of(string s, bool bold, float size); }

    /// <summary>
    /// A struct passed as a type argument, so measuring through the interface does not box it.
    /// </summary>
    private readonly struct FontWidths(UiFont font, UiFont bold) : IWidths
    {
        public float Of(string s, bool b, float size) => (b ? bold : font).Width(s, 0, s.Length, size);
    }

    /// <summary>The panel's sizes in pixels: its rows, its build line, its box.</summary>
    internal readonly record struct Layout(float Size, float BuildSize, float LineHeight, float Pad, float KeysWidth,
        float Gap, float Width, float Height);

    /// <summary>Rows sized so a line of capitals stands 14 px tall at 720 px (DejaVu's capitals are 0.63 of the font
    /// size), the whole panel still inside that height.</summary>
    internal static Layout Measure<TWidths>(TWidths widths, int width, int height, int language) where TWidths : IWidths
    {
        int lang = ControlsHelp.Language(language);
        var rows = ControlsHelp.Rows[lang];
        // At 720 px this gives about 23.2. The upper limit takes hold from 868 px, after which a
        // taller window only gains margin.
        float size = Math.Clamp(height / 31f, 12f, 28f);
        float lineH = size * 1.45f;
        float keysW = 0, actW = 0;
        foreach (var (k, a) in rows)
        {
            // Keys are measured in bold and actions in regular because Draw uses those faces; a
            // mismatch would let the columns collide.
            keysW = MathF.Max(keysW, widths.Of(k, true, size));
            actW = MathF.Max(actW, widths.Of(a, false, size));
        }
        string build = ControlsHelp.Build[lang];
        float buildSize = size * 0.8f;
        float pad = size * 1.2f, gap = size * 1.5f;
        // The build line spans both columns, so it widens the box only when longer than the two
        // together. The box keeps at least 10 px free on each side.
        float panelW = MathF.Min(width - 20, pad * 2 + MathF.Max(keysW + gap + actW, widths.Of(build, false, buildSize)));
        // The 2.3 extra lines hold the title's step (1.5), the gap above the build line (0.2) and
        // the build line itself.
        float panelH = pad * 2 + lineH * (rows.Length + 2.3f);
        return new Layout(size, buildSize, lineH, pad, keysW, gap, panelW, panelH);
    }

    public static void Draw(UiFont font, UiFont bold, int width, int height, int language)
    {
        int lang = ControlsHelp.Language(language);
        var rows = ControlsHelp.Rows[lang];
        var l = Measure(new FontWidths(font, bold), width, height, language);
        float size = l.Size, lineH = l.LineHeight, pad = l.Pad, panelW = l.Width, panelH = l.Height;
        string build = ControlsHelp.Build[lang];
        float x0 = (width - panelW) / 2, yTop = (height + panelH) / 2; // y up from the bottom of the window
        // Pixels with y up, origin at the bottom left.
        var m = Matrix4x4.CreateScale(1, -1, 1) * Matrix4x4.CreateTranslation(0, height, 0);
        // The translucent background goes first, since what follows is blended over it; the 3 px
        // accent strip then covers its top edge.
        UiBatch.Solid(m, x0, yTop - panelH, x0 + panelW, yTop, new RColor(12, 18, 32, 225));
        UiBatch.Solid(m, x0, yTop - 3, x0 + panelW, yTop, new RColor(90, 160, 255, 255));
        var white = new RColor(240, 244, 250, 255);
        var keyCol = new RColor(150, 200, 255, 255);
        string title = ControlsHelp.Title[lang];
        float y = yTop - pad;
        UiBatch.TextLine(m, bold, title, 0, title.Length, x0 + pad, y, size * 1.25f, white);
        // The title is 1.25 sizes tall and the step is about 2.2, which leaves a gap before the
        // first row.
        y -= lineH * 1.5f;
        foreach (var (k, a) in rows)
        {
            UiBatch.TextLine(m, bold, k, 0, k.Length, x0 + pad, y, size, keyCol);
            UiBatch.TextLine(m, font, a, 0, a.Length, x0 + pad + l.KeysWidth + l.Gap, y, size, white);
            y -= lineH;
        }
        // After the loop y is already one line below the last row, so only a small extra gap is
        // taken off.
        UiBatch.TextLine(m, font, build, 0, build.Length, x0 + pad, y - lineH * 0.2f, l.BuildSize, new RColor(150, 160, 180, 255));
    }
}
