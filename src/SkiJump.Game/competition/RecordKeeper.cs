using System.Globalization;
using System.Numerics;
using System.Text;
using SkiJump.Platform;

namespace SkiJump.Game.Competition;

/// <summary>Keeps the player's <see cref="RecordBook"/> for the run: read from the platform's record store on
/// first use, written back at the end of a frame in which it changed. It lives on an object that survives scene
/// loads; <see cref="Get"/> finds it or makes it.</summary>
public sealed class RecordKeeper : Component
{
    public const string ObjectName = "Records";

    private RecordBook? _book;
    private bool _dirty;
    private readonly StringBuilder _text = new(RecordBook.TextRoom);

    /// <summary>The keeper of this run, made on first use.</summary>
    public static RecordKeeper Get()
    {
        var found = GameObject.FindObjectOfType<RecordKeeper>(includeInactive: true);
        if (found != null && !found.IsDestroyed) return found;
        var go = new GameObject(ObjectName);
        GameObject.DontDestroyOnLoad(go);
        return go.AddComponent<RecordKeeper>();
    }

    public RecordBook Book => _book ??= Load();

    /// <summary>Raised after the book changed (the menu's panel redraws).</summary>
    public event Action? Changed;

    /// <summary>How many times the book has changed this run.</summary>
    public int Changes { get; private set; }

    public void PlayerJumped(string hill, string name, float distance, float points, float takeoffSpeed, Vector2 wind, bool standing,
        bool training = false)
    {
        Book.AddPlayerJump(hill, name, distance, points, takeoffSpeed, wind, standing, DeviceInfo.Today, training);
        MarkChanged();
    }

    public void RivalJumped(string hill, string name, float distance)
    {
        if (Book.OfferRivalJump(hill, name, distance, DeviceInfo.Today)) MarkChanged();
    }

    private void MarkChanged()
    {
        _dirty = true;
        Changes++;
        Changed?.Invoke();
    }

    // Once a frame at most, however many jumps the round simulation just added.
    protected override void LateUpdate()
    {
        if (!_dirty) return;
        _dirty = false;
        Book.Serialize(_text);
        Engine.Current.Records.Save(_text);
    }

    protected override void OnDestroy()
    {
        // A run that ends in the frame of a change still keeps it.
        if (_dirty) LateUpdate();
    }

    private static RecordBook Load()
    {
        var store = Engine.Current.Records;
        string? text = store.Load();
        if (text == null) return new RecordBook();
        var book = RecordBook.Parse(text, out int damaged);
        if (damaged > 0)
        {
            // Reported once, when the file is read; a copy is kept so the first save loses nothing.
            Log.Warn(string.Create(CultureInfo.InvariantCulture,
                $"records file is damaged ({damaged} unreadable {(damaged == 1 ? "entry" : "entries")}); keeping what could be read and a copy of the file"));
            store.KeepDamagedCopy();
        }
        return book;
    }
}
