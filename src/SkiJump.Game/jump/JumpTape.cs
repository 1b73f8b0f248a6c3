using System.Numerics;

namespace SkiJump.Game.Jump;

/// <summary>Everything a jumper told its run, in order, so the same run can be played again with no engine: the
/// check that the rules alone give the jump the engine gave. Recording copies the wind arrays of every step, so it
/// is for tests and diagnosis, not for the game's frames.</summary>
public sealed class JumpTape
{
    private enum Call { Arrive, Step, Trigger, Start, TakeOff, Landing, Contact, Brake }

    private readonly record struct Entry(Call Call, JumpStepInput Step = default, JumpPress Press = default,
        string Tag = "", bool Enter = false, Vector3 Back = default);

    private readonly List<Entry> _entries = new();

    public int Count => _entries.Count;

    internal void Arrive() => _entries.Add(new Entry(Call.Arrive));

    internal void Step(in JumpStepInput s)
    {
        var copy = s;
        copy.WindBoxes = (Platform.Rect[])s.WindBoxes.Clone();
        copy.ZoneWinds = (Vector2[])s.ZoneWinds.Clone();
        _entries.Add(new Entry(Call.Step, Step: copy));
    }

    internal void Trigger(in JumpPress p) => _entries.Add(new Entry(Call.Trigger, Press: p));
    internal void Start(in JumpPress p) => _entries.Add(new Entry(Call.Start, Press: p));
    internal void TakeOff(in JumpPress p) => _entries.Add(new Entry(Call.TakeOff, Press: p));
    internal void Landing() => _entries.Add(new Entry(Call.Landing));
    internal void Contact(string tag, bool enter, Vector3 back) => _entries.Add(new Entry(Call.Contact, Tag: tag, Enter: enter, Back: back));
    internal void Brake() => _entries.Add(new Entry(Call.Brake));

    /// <summary>Plays the recorded calls into <paramref name="run"/>; every event it answers goes to
    /// <paramref name="heard"/>.</summary>
    public void PlayInto(JumpRun run, Action<JumpEvent> heard)
    {
        foreach (var e in _entries)
        {
            var output = e.Call switch
            {
                Call.Arrive => run.Arrive(),
                Call.Step => run.Step(e.Step),
                Call.Trigger => run.Trigger(e.Press),
                Call.Start => run.Start(e.Press),
                Call.TakeOff => run.TakeOff(e.Press),
                Call.Landing => run.LandingCommand(),
                Call.Contact => run.Contact(e.Tag, e.Enter, e.Back),
                _ => run.Brake(),
            };
            for (int i = 0; i < output.Events.Count; i++) heard(output.Events[i]);
        }
    }
}
