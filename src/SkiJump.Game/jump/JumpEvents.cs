namespace SkiJump.Game.Jump;

/// <summary>The listeners of the runs of one engine. The roster listens across hill visits; a hill's components
/// subscribe when they start and leave when destroyed. Subscribing is done once a scene, delivering never
/// allocates.</summary>
public sealed class JumpEvents
{
    private readonly List<IJumpListener> _listeners = new(16);

    /// <summary>The current engine's listeners.</summary>
    public static JumpEvents Current => GameData.Current.JumpEvents;

    public void Subscribe(IJumpListener listener)
    {
        if (!_listeners.Contains(listener)) _listeners.Add(listener);
    }

    public void Unsubscribe(IJumpListener listener) => _listeners.Remove(listener);

    internal void Deliver(Jumper jumper, in JumpEvent e)
    {
        // By index: listeners join and leave as scenes start and end, not while they hear an event.
        for (int i = 0; i < _listeners.Count; i++) _listeners[i].OnJumpEvent(jumper, e);
    }
}
