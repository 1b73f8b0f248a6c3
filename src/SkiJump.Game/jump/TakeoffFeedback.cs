using SkiJump.Game.UI;
using SkiJump.Platform;

namespace SkiJump.Game.Jump;

/// <summary>What the distance panel says about a jump: the takeoff's timing against the best instant, the landing
/// command's lead on the touchdown and the posture held in flight, in English (0) or Polish (1). Each line is
/// written into a stack buffer, so a jump's report makes no string.</summary>
public static class TakeoffFeedback
{
    /// <summary>Within this many milliseconds of the best instant the takeoff is on time.</summary>
    public const int OnTimeMs = 3;
    /// <summary>Length of the table's takeoff zone before the edge at Normal, metres: the timing factor rises over
    /// it from its floor to its best, and the markings show it.</summary>
    public const float ZoneMetres = 2f;

    /// <summary>Milliseconds as shown: whole, halves to even.</summary>
    public static int WholeMs(float ms) => (int)MathX.Round(ms);

    /// <summary>The zone's length at a difficulty: the window is read at a scale, so the zone stretches by its inverse.</summary>
    public static float Zone(Difficulty d) => ZoneMetres / DifficultyRules.WindowScale(d);

    /// <summary>Whether a press <paramref name="metresPast"/> the edge (negative before it) came before the zone.</summary>
    public static bool BeforeZone(float metresPast, Difficulty d) => metresPast < -Zone(d);

    internal static void Timing(ref LabelText t, float timingMs, bool beforeZone, int language)
    {
        bool pl = language == 1;
        if (!float.IsFinite(timingMs))
        {
            t.Add(pl ? "Brak wybicia" : "No takeoff");
            return;
        }
        if (beforeZone)
        {
            t.Add(pl ? "Za wcześnie: " : "Too early: ");
            t.Add(-timingMs / 1000f, "F2");
            // One line of the report, which has no room for a second when a flight followed.
            t.Add(pl ? " s przed progiem" : " s before the edge");
            return;
        }
        int ms = WholeMs(timingMs);
        if (Math.Abs(ms) <= OnTimeMs)
        {
            t.Add(pl ? "Wybicie w punkt" : "Takeoff on time");
            return;
        }
        t.Add(pl ? "Wybicie " : "Takeoff ");
        t.Add(Math.Abs(ms), "F0");
        t.Add(ms > 0 ? (pl ? " ms za późno" : " ms late") : (pl ? " ms za wcześnie" : " ms early"));
    }

    internal static void Landing(ref LabelText t, float leadSeconds, int language)
    {
        bool pl = language == 1;
        if (!float.IsFinite(leadSeconds))
        {
            t.Add(pl ? "Brak komendy lądowania" : "No landing command");
            return;
        }
        t.Add(pl ? "Lądowanie " : "Landing ");
        t.Add(leadSeconds, "F2");
        t.Add(pl ? " s przed dotknięciem" : " s before touchdown");
    }

    internal static void Posture(ref LabelText t, float share, int language)
    {
        bool pl = language == 1;
        if (!float.IsFinite(share)) return;
        t.Add(pl ? "Pozycja w okręgu przez " : "Posture in the ring ");
        t.Add(MathX.Round(100f * share), "F0");
        t.Add(pl ? "% lotu" : "% of the flight");
    }

    /// <summary>The three lines as one string each (for tests and logs; the display writes them in place).</summary>
    public static (string Timing, string Landing, string Posture) Lines(float timingMs, bool beforeZone, float leadSeconds,
        float share, int language)
    {
        var a = new LabelText(stackalloc char[96]);
        Timing(ref a, timingMs, beforeZone, language);
        var b = new LabelText(stackalloc char[96]);
        Landing(ref b, leadSeconds, language);
        var c = new LabelText(stackalloc char[96]);
        Posture(ref c, share, language);
        return (a.Chars.ToString(), b.Chars.ToString(), c.Chars.ToString());
    }
}
