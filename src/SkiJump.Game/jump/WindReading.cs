using System.Globalization;
using System.Numerics;
using SkiJump.Platform;

namespace SkiJump.Game.Jump;

/// <summary>A zone's wind as a television graphic reads it: along the hill as head wind (blowing up the hill,
/// into the jumper's face) or tail wind, and across it, in m/s, averaged over the last second so the reading
/// holds still while the wind wanders. The zone wind (x across, y the posture's target pitch, calm at 45) is
/// read as 0.2 m/s per unit away from calm; a y above calm is a head wind.</summary>
public sealed class WindReading
{
    public const float MetresPerSecondPerUnit = 0.2f;
    public const float Window = 1f;
    private const int Bins = 20;
    public const int MaxTenths = 60;

    // Sums of the samples over consecutive twentieths of a second; the oldest bin is dropped as time moves on.
    private readonly Vector2[] _sum = new Vector2[Bins];
    private readonly float[] _time = new float[Bins];
    private int _bin;
    private float _binTime;

    /// <summary>Head wind (positive) or tail wind along the hill, and the side wind (positive toward +x), m/s.</summary>
    public float Along { get; private set; }
    public float Side { get; private set; }

    /// <summary>Takes the zone wind seen for <paramref name="dt"/> seconds and updates the average.</summary>
    public void Add(Vector2 zoneWind, float dt)
    {
        if (dt <= 0) return;
        var ms = new Vector2(zoneWind.X, zoneWind.Y - 45f) * MetresPerSecondPerUnit;
        _sum[_bin] += ms * dt;
        _time[_bin] += dt;
        _binTime += dt;
        if (_binTime >= Window / Bins)
        {
            _binTime = 0;
            _bin = (_bin + 1) % Bins;
            _sum[_bin] = Vector2.Zero;
            _time[_bin] = 0;
        }
        Vector2 total = Vector2.Zero;
        float t = 0;
        for (int i = 0; i < Bins; i++) { total += _sum[i]; t += _time[i]; }
        var mean = t > 0 ? total / t : ms;
        Side = mean.X;
        Along = mean.Y;
    }

    /// <summary>The readout's words for the along-hill wind, in tenths of m/s (0 to 6 m/s), per language; on two
    /// lines (the word over the speed) for the narrow display.</summary>
    public static string Text(float along, int language, bool twoLines = false)
    {
        int tenths = Math.Min(MaxTenths, (int)MathF.Round(MathF.Abs(along) * 10f));
        return (twoLines ? TwoLines : Texts)[language == 1 ? 1 : 0][along < 0 && tenths > 0 ? 1 : 0][tenths];
    }

    // [language][head, tail][tenths]; made once, so the readout allocates nothing.
    private static readonly string[][][] Texts = Build(" "), TwoLines = Build("\n");

    private static string[][][] Build(string gap)
    {
        var words = new[] { new[] { "head", "tail" }, new[] { "pod narty", "w plecy" } };
        var t = new string[2][][];
        for (int l = 0; l < 2; l++)
        {
            t[l] = new string[2][];
            for (int w = 0; w < 2; w++)
            {
                t[l][w] = new string[MaxTenths + 1];
                for (int i = 0; i <= MaxTenths; i++)
                {
                    string n = (i / 10f).ToString("0.0", CultureInfo.InvariantCulture);
                    if (l == 1) n = n.Replace('.', ',');
                    t[l][w][i] = i == 0 ? n + " m/s" : words[l][w] + gap + n + " m/s";
                }
            }
        }
        return t;
    }

    /// <summary>Where a wind arrow points: up, leaning up the hill (+z) for a head wind, down it for a tail wind,
    /// and toward the side the wind blows to; 3 m/s leans it about 70°.</summary>
    public static Vector3 ArrowDirection(float along, float side) =>
        Vector3.Normalize(new Vector3(side * 0.9f, 1f, along * 0.9f));
}
