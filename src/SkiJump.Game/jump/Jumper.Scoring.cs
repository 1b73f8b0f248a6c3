using System.Collections;
using System.Globalization;
using SkiJump.Game.Competition;
using SkiJump.Platform;

namespace SkiJump.Game.Jump;

public sealed partial class Jumper
{
    private const int JudgeCount = 5;
    private static readonly Color DroppedMarkColour = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>Judges' marks and points of the ended jump, one step per frame: the marks appear, the dropped
    /// lowest and highest are found, then they turn grey and the points appear; the result goes to the roster.
    /// <paramref name="isGood"/> is false after a fall or a touch of the slope in flight; <paramref name="distance"/>
    /// is 0 when the slope was touched before the landing.</summary>
    public IEnumerator finalScore(bool isGood, float distance)
        => (_score ??= new PremadeTask<(bool, float)>(ScoreTask)).With((isGood, distance));

    private IEnumerator ScoreTask(TaskArgument<(bool IsGood, float Distance)> argument)
    {
        var (isGood, distance) = argument.Value;
        if (jPts.Length != JudgeCount) jPts = new int[JudgeCount];

        // Marks are kept in half points: 37 is a mark of 18.5.
        int x = 0;
        int a, b;
        var hill = Hill.HillCatalog.InPlay;
        float bands = hill.Scale;
        if (distance > 140f * bands) { a = 37; b = 41; }
        else if (distance > 125f * bands) { a = 36; b = 39; }
        else if (distance > 110f * bands) { a = 34; b = 37; }
        else { a = 32; b = 35; }
        for (int k = 0; k < JudgeCount; k++) jPts[k] = GameRandom.Range(a, b);
        yield return null;

        if (!isGood)
        {
            for (int k = 0; k < JudgeCount; k++) jPts[k] -= GameRandom.Range(2, 4);
            // A fall this short earns fall marks only.
            if (distance < 10f)
                for (int k = 0; k < JudgeCount; k++) jPts[k] = GameRandom.Range(16, 22);
        }
        for (int k = 0; k < judgeText.Length && x < JudgeCount; k++)
        {
            var label = judgeText[k];
            if (label != null) label.Value = BoardStrings.F1(jPts[x] * 0.5f);
            x++;
        }
        yield return null;

        int jMin = Lowest(jPts);
        int jMax = Highest(jPts);
        yield return null;

        if (jMin < judgeText.Length && judgeText[jMin] is { } low) low.Color = DroppedMarkColour;
        if (jMax < judgeText.Length && judgeText[jMax] is { } high) high.Color = DroppedMarkColour;
        float pts = hill.DistancePoints(distance);
        float jpoints = 0f;
        for (int k = 0; k < JudgeCount; k++)
        {
            if (k == jMin || k == jMax) continue;
            float mark = jPts[k] * 0.5f;
            jpoints += mark;
            pts += mark;
        }
        if (pts < 0f) pts = 0f;
        if (ptsText != null) ptsText.Value = BoardStrings.Points(pts, UI.Localization.currentLanguage);
        ShownPoints = pts;
        // The records see the jump before the rivals after the player in the running order do.
        Scores.Instance?.RecordPlayerJump(distance, pts, takeoffSpeed, jumperWind, isGood);
        Scores.Instance?.savePlayerScore(distance, jpoints, 0f, pts);
    }

    /// <summary>The jump's points once they are shown (the crowd answers them); not a number before.</summary>
    internal float ShownPoints { get; private set; } = float.NaN;

    /// <summary>Index of the lowest mark to drop; of equal lowest marks the first one.</summary>
    public static int Lowest(int[] f)
    {
        if (f.Length < 2) return 0;
        int best = 0;
        for (int i = 1; i < f.Length; i++)
            if (f[i] < f[best]) best = i;
        return best;
    }

    /// <summary>Index of the highest mark to drop; of equal highest marks the last one, so that with five marks
    /// the two dropped judges always differ.</summary>
    public static int Highest(int[] f)
    {
        if (f.Length < 2) return 0;
        int best = 0;
        for (int i = 1; i < f.Length; i++)
            if (f[i] >= f[best]) best = i;
        return best;
    }
}
