namespace SkiJump.Game.Hill;

/// <summary>
/// The numbers that shape one ski-jumping hill. Lengths in metres, angles in degrees. A second hill is a second
/// instance of this record; <see cref="HillGeometry"/> turns it into the side profile.
/// </summary>
/// <param name="K">Construction point: hill distance (along the landing profile from the foot of the table) of K.</param>
/// <param name="HS">Hill size: hill distance of L, the end of the landing area.</param>
/// <param name="InrunLength">e: inrun length from the highest start to the table edge, along the inrun.</param>
/// <param name="InrunAngle">γ: angle of the straight upper inrun.</param>
/// <param name="TableAngle">α: angle of the table.</param>
/// <param name="TableLength">t: length of the table.</param>
/// <param name="TransitionRadius">r1: radius of the inrun's transition curve from γ to α.</param>
/// <param name="TableHeight">s: height of the table edge above the foot of the landing hill.</param>
/// <param name="KnollAngle">β0: angle of the landing hill just below the table.</param>
/// <param name="AngleP">βP: landing-slope angle at P, the start of the landing area.</param>
/// <param name="AngleK">βK: landing-slope angle at K.</param>
/// <param name="AngleL">βL: landing-slope angle at L.</param>
/// <param name="HeightRatio">h/n: height over horizontal distance from the table edge to K.</param>
/// <param name="OutrunRadius">r2: radius of the curve from the landing slope into the flat outrun.</param>
/// <param name="OutrunLength">Length of the flat outrun.</param>
/// <param name="CounterSlopeAngle">Angle of the rise that ends the outrun.</param>
/// <param name="CounterSlopeLength">Length of that rise.</param>
/// <param name="InrunWidth">Width between the inrun's side rails.</param>
/// <param name="LandingWidth">Width of the landing area from P on; the knoll widens toward it.</param>
/// <param name="OutrunWidth">Width of the flat outrun.</param>
/// <param name="InrunFriction">Sliding friction of the inrun's prepared track.</param>
/// <param name="LandingFriction">Sliding friction of the knoll, above P.</param>
/// <param name="BrakingFriction">Friction of the landing hill from P down through the outrun. The jumper's drag
/// stays 0 from the takeoff to the stop point, so this stands for all that slows a real jumper after the landing:
/// the upright body in the air and the skis edged into the snow. On the large hill 0.3 keeps the speed near the
/// landing speed on the steep part and lets it fall through the outrun's curve, instead of climbing by 15 km/h;
/// the knoll keeps plain snow so a jumper who lands there still slides on down.</param>
/// <param name="Gates">Start positions as distances from the table edge along the inrun, highest first.</param>
/// <param name="DefaultGate">Index into <paramref name="Gates"/> used for a jump.</param>
public sealed record HillProfile(
    float K, float HS,
    float InrunLength, float InrunAngle, float TableAngle, float TableLength, float TransitionRadius,
    float TableHeight, float KnollAngle, float AngleP, float AngleK, float AngleL, float HeightRatio,
    float OutrunRadius, float OutrunLength, float CounterSlopeAngle, float CounterSlopeLength,
    float InrunWidth, float LandingWidth, float OutrunWidth,
    float InrunFriction, float LandingFriction, float BrakingFriction,
    float[] Gates, int DefaultGate)
{
    public float GateDistance => Gates[Math.Clamp(DefaultGate, 0, Gates.Length - 1)];

    /// <summary>How the hill's surroundings look; the large hill's by default.</summary>
    public HillSceneryChoices Scenery { get; init; } = HillSceneryChoices.Large;
}

/// <summary>The scenery choices of a hill's data file: what stands around the sliding surfaces.</summary>
/// <param name="HillsideAngle">Angle at which the ground climbs behind the table edge.</param>
/// <param name="InrunTower">The inrun stands on a steel tower (false: it lies on the hillside itself).</param>
/// <param name="ValleyHalfWidth">Half the width of the modelled valley.</param>
/// <param name="Trees">How many trees the forest holds.</param>
/// <param name="TreeSeed">Seed of the trees' fixed placement sequence.</param>
/// <param name="StandRows">Rows of each stand along the outrun.</param>
/// <param name="StandSeed">Seed of the crowd strips' sequence.</param>
/// <param name="JudgesBeforeK">The judges' tower stands level with this hill distance before K.</param>
/// <param name="JudgesHeight">Height of the judges' tower.</param>
public sealed record HillSceneryChoices(float HillsideAngle, bool InrunTower, float ValleyHalfWidth, int Trees, uint TreeSeed,
    int StandRows, uint StandSeed, float JudgesBeforeK, float JudgesHeight)
{
    public static readonly HillSceneryChoices Large = new(17f, true, 340f, 460, 12011, 8, 4242, 15f, 15f);
}

