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
        bool training = false, Jump.Difficulty difficulty = Jump.Difficulty.Normal)
    {
        Book.AddPlayerJump(hill, name, distance, points, takeoffSpeed, wind, standing, DeviceInfo.Today, training, difficulty);
        MarkChanged();
    }

    public void RivalJumped(string hill, string name, float distance, Jump.Difficulty difficulty = Jump.Difficulty.Normal)
    {
        if (Book.OfferRivalJump(hill, name, distance, DeviceInfo.Today, difficulty)) MarkChanged();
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
        var lines = store.Load();
        if (lines == null) return new RecordBook();
        var damaged = new List<TextLine>();
        var book = RecordBook.Parse(lines, damaged);
        if (lines.Count > 0 && RecordBook.IsNewerHeader(lines[0].Text))
        {
            // What this version can read of it is shown; the file is a newer version's to write.
            if (store is FileRecordStore file) file.LeaveAlone($"it was written by a newer version, \"{lines[0].Text}\"");
        }
        else if (damaged.Count > 0)
        {
            // Reported once, when the file is read; the lines are written back as they stood at every save, and a
            // copy of the whole file is kept besides.
            for (int i = 0; i < Math.Min(damaged.Count, MaxLineWarnings); i++)
                Log.Warn(string.Create(CultureInfo.InvariantCulture, $"records file: line {damaged[i].Number} is damaged; skipped, and kept as it is"));
            if (damaged.Count > MaxLineWarnings)
                Log.Warn(string.Create(CultureInfo.InvariantCulture, $"records file: {damaged.Count - MaxLineWarnings} more damaged lines skipped"));
            foreach (var line in damaged) store.KeepLine(line);
            store.KeepDamagedCopy(damaged);
        }
        return book;
    }

    private const int MaxLineWarnings = 10;
}
