using System.Numerics;
using SkiJump.Platform;

namespace SkiJump.Game.Hill;

/// <summary>
/// The side profile of a hill in the plane (z, y), with the table edge at the origin: the inrun rises toward +z
/// and the landing hill falls toward −z. Points are returned as <see cref="Vector2"/> with X = world z and
/// Y = world y. Inrun positions are lengths along the inrun up from the edge; landing positions are hill
/// distances: lengths along the landing profile down from the foot of the table, which is how jumps are measured.
/// </summary>
public sealed class HillGeometry
{
    private const float Step = 0.01f;
    private const float CounterSlopeRadius = 40f;

    private readonly float[] _z, _y;

    public HillProfile Profile { get; }
    /// <summary>Radius of the circular landing area through P, K and L.</summary>
    public float LandingRadius { get; }
    /// <summary>Hill distance of P.</summary>
    public float P { get; }
    /// <summary>Shape of the knoll: its angle approaches βP as (1 − d/P) to this power.</summary>
    public float KnollExponent { get; }
    /// <summary>Hill distance where the outrun curve ends and the flat outrun begins.</summary>
    public float OutrunStart { get; }
    /// <summary>Hill distance where the rise at the end of the outrun begins.</summary>
    public float CounterSlopeStart { get; }
    /// <summary>Hill distance of the end of the landing profile.</summary>
    public float LandingLength { get; }

    public HillGeometry(HillProfile profile)
    {
        Profile = profile;
        float dKL = (profile.AngleK - profile.AngleL) * MathX.Deg2Rad;
        if (!(profile.HS > profile.K) || !(dKL > 0) || !(profile.AngleP > profile.AngleK))
            throw new ArgumentException("the landing area needs HS > K and βP > βK > βL");
        LandingRadius = (profile.HS - profile.K) / dKL;
        P = profile.K - LandingRadius * (profile.AngleP - profile.AngleK) * MathX.Deg2Rad;
        if (!(P > 0)) throw new ArgumentException("P would lie above the foot of the table");
        OutrunStart = profile.HS + profile.OutrunRadius * profile.AngleL * MathX.Deg2Rad;
        CounterSlopeStart = OutrunStart + profile.OutrunLength;
        LandingLength = CounterSlopeStart + CounterSlopeRadius * profile.CounterSlopeAngle * MathX.Deg2Rad + profile.CounterSlopeLength;

        int n = (int)MathF.Ceiling(LandingLength / Step) + 1;
        _z = new float[n];
        _y = new float[n];
        KnollExponent = SolveKnoll();
        Integrate(KnollExponent, n);
    }

    // The knoll's shape is the one free choice left once the angles are fixed: pick it so that h/n at K is right.
    private float SolveKnoll()
    {
        int nK = (int)MathF.Ceiling(Profile.K / Step) + 1;
        float lo = 0.3f, hi = 12f;
        for (int i = 0; i < 50; i++)
        {
            float mid = 0.5f * (lo + hi);
            Integrate(mid, nK);
            Vector2 k = Sample(Profile.K, nK);
            if (-k.Y / -k.X < Profile.HeightRatio) lo = mid; else hi = mid;
        }
        return 0.5f * (lo + hi);
    }

    private void Integrate(float knoll, int count)
    {
        double z = 0, y = -Profile.TableHeight;
        _z[0] = 0; _y[0] = (float)y;
        for (int i = 1; i < count; i++)
        {
            double a = LandingAngleRad((i - 0.5f) * Step, knoll);
            z -= Math.Cos(a) * Step;
            y -= Math.Sin(a) * Step;
            _z[i] = (float)z; _y[i] = (float)y;
        }
    }

    private double LandingAngleRad(float d, float knoll) => LandingAngleDeg(d, knoll) * (Math.PI / 180);

    private double LandingAngleDeg(float d, float knoll)
    {
        var p = Profile;
        if (d <= P) return p.AngleP - (p.AngleP - p.KnollAngle) * Math.Pow(1 - Math.Max(d, 0) / P, knoll);
        if (d <= p.HS) return p.AngleP - (d - P) / LandingRadius * (180 / Math.PI);
        if (d <= OutrunStart) return p.AngleL - (d - p.HS) / p.OutrunRadius * (180 / Math.PI);
        if (d <= CounterSlopeStart) return 0;
        return -Math.Min(p.CounterSlopeAngle, (d - CounterSlopeStart) / CounterSlopeRadius * (180 / Math.PI));
    }

    private Vector2 Sample(float d, int count)
    {
        float f = Math.Clamp(d / Step, 0, count - 1);
        int i = Math.Min((int)f, count - 2);
        float t = f - i;
        return new Vector2(_z[i] + (_z[i + 1] - _z[i]) * t, _y[i] + (_y[i + 1] - _y[i]) * t);
    }

    /// <summary>The foot of the table: hill distance 0, straight below the edge.</summary>
    public Vector2 Foot => new(0, -Profile.TableHeight);

    /// <summary>The point of the landing profile at a hill distance (clamped to the profile).</summary>
    public Vector2 LandingPoint(float distance) => Sample(distance, _z.Length);

    /// <summary>The slope angle in degrees at a hill distance; positive where the profile falls toward −z.</summary>
    public float LandingAngle(float distance) => (float)LandingAngleDeg(Math.Clamp(distance, 0, LandingLength), KnollExponent);

    /// <summary>Hill distance of the landing-profile point at world z (z from 0 down to the end of the outrun).</summary>
    public float LandingDistanceAt(float z)
    {
        if (z >= 0) return 0;
        int lo = 0, hi = _z.Length - 1;
        if (z <= _z[hi]) return LandingLength;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_z[mid] > z) lo = mid; else hi = mid;
        }
        float t = (z - _z[lo]) / (_z[hi] - _z[lo]);
        return (lo + t) * Step;
    }

    /// <summary>Height of the landing profile at world z.</summary>
    public float LandingHeightAt(float z) => LandingPoint(LandingDistanceAt(z)).Y;

    public Vector2 KPoint => LandingPoint(Profile.K);
    public Vector2 LPoint => LandingPoint(Profile.HS);
    /// <summary>n and h: horizontal and vertical distance from the table edge to K.</summary>
    public float N => -KPoint.X;
    public float H => -KPoint.Y;

    // Inrun, measured up from the edge: the table, the transition curve, then the straight.
    private float TransitionLength => Profile.TransitionRadius * (Profile.InrunAngle - Profile.TableAngle) * MathX.Deg2Rad;

    /// <summary>Length along the inrun from the edge to where the straight upper inrun begins.</summary>
    public float StraightStart => Profile.TableLength + TransitionLength;

    /// <summary>The slope angle in degrees of the inrun at a length up from the edge.</summary>
    public float InrunAngle(float u)
    {
        var p = Profile;
        if (u <= p.TableLength) return p.TableAngle;
        if (u <= StraightStart) return p.TableAngle + (u - p.TableLength) / p.TransitionRadius * MathX.Rad2Deg;
        return p.InrunAngle;
    }

    /// <summary>The inrun point at a length up from the edge (beyond the top the straight continues).</summary>
    public Vector2 InrunPoint(float u)
    {
        var p = Profile;
        float a = p.TableAngle * MathX.Deg2Rad;
        if (u <= p.TableLength) return new Vector2(u * MathF.Cos(a), u * MathF.Sin(a));
        var t0 = new Vector2(p.TableLength * MathF.Cos(a), p.TableLength * MathF.Sin(a));
        float r = p.TransitionRadius;
        // The transition is a circle below the inrun; its angle grows from α to γ going up.
        float uc = MathF.Min(u, StraightStart) - p.TableLength;
        float b = a + uc / r;
        var c = t0 + r * new Vector2(MathF.Sin(b) - MathF.Sin(a), MathF.Cos(a) - MathF.Cos(b));
        if (u <= StraightStart) return c;
        float g = p.InrunAngle * MathX.Deg2Rad;
        return c + (u - StraightStart) * new Vector2(MathF.Cos(g), MathF.Sin(g));
    }

    /// <summary>Height of the inrun's track at world z (0 up to the top; above the top the straight continues).</summary>
    public float InrunHeightAt(float z)
    {
        if (z <= 0) return 0;
        // The inrun's z grows with the length along it: halve the length until the point is found.
        float lo = 0, hi = MathF.Max(z * 2f, 1f);
        for (int i = 0; i < 40; i++)
        {
            float mid = 0.5f * (lo + hi);
            if (InrunPoint(mid).X < z) lo = mid; else hi = mid;
        }
        return InrunPoint(0.5f * (lo + hi)).Y;
    }

    /// <summary>Where the jumper stands at a start gate.</summary>
    public Vector2 GatePoint(int gate) => InrunPoint(Profile.Gates[Math.Clamp(gate, 0, Profile.Gates.Length - 1)]);
}
