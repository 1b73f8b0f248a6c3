namespace SkiJump.Game.Hill;

/// <summary>
/// The forces of the flight on one hill. Each physics step of the flight pushes the jumper down by
/// lerp(3, 0, t / <see cref="PushRampSeconds"/>) × (1.9 − quality) × step × <see cref="DownPush"/> and along the
/// flight by lerp(1, 3, t / <see cref="PushRampSeconds"/>) × quality × step × <see cref="AlongPush"/>, while
/// gravity eases from <see cref="GravityAtTakeoff"/> to <see cref="GravityLate"/> at <see cref="GravityEasePerSecond"/>
/// of the way per second (t: seconds since the takeoff command), and the air slows the jumper by
/// <see cref="AirDrag"/> × speed² × (2 − quality) against the travel (none under the rules). The large hill flies by the rules' own numbers;
/// a hill of another size carries its own in its data file, so a K-point jump there flies as long as on its class.
/// </summary>
public sealed record FlightConstants(float DownPush, float AlongPush, float PushRampSeconds,
    float GravityAtTakeoff, float GravityLate, float GravityEasePerSecond, float AirDrag = 0f)
{
    public static readonly FlightConstants Rules = new(4000f, 5000f, 3f, -8f, -3f, 0.25f);

    /// <summary>The hill's own constants when its figures give them ("flight.*"), else the rules'.</summary>
    public static FlightConstants From(HillFigures f) => !f.Has("flight.down_push") ? Rules : new(
        f.Number("flight.down_push", 0, 20000), f.Number("flight.along_push", 0, 20000),
        f.Number("flight.push_ramp_s", 0.5f, 10), f.Number("flight.gravity_takeoff", -20, 0),
        f.Number("flight.gravity_late", -20, 0), f.Number("flight.gravity_ease_per_s", 0.01f, 5),
        f.Number("flight.air_drag", 0, 0.1f));
}
