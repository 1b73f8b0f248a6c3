using SkiJump.Game.Competition;
using SkiJump.Game.Scenes;
using SkiJump.Game.UI;
using SkiJump.Platform;
using SkiJump.Platform.UI;

namespace SkiJump.Tests.Menu;

/// <summary>The player's name: what is accepted, and the menu's field typed with the keyboard.</summary>
public class NameFieldTests
{
    [Theory]
    [InlineData("Adam", "Adam", PlayerName.Problem.None)]
    [InlineData("  Zażółć Gęślą  ", "Zażółć Gęślą", PlayerName.Problem.None)]
    [InlineData("ĄĆĘŁŃÓŚŹŻ ąćęłńóśźż", "ĄĆĘŁŃÓŚŹŻ ąćęłńóśźż", PlayerName.Problem.None)]
    [InlineData("Ge\u0328s\u0301l", "Gęśl", PlayerName.Problem.None)]              // combining marks compose
    [InlineData("A. O'Neil-Smith (2)", "A. O'Neil-Smith (2)", PlayerName.Problem.None)]
    [InlineData("123456789012345678901234", "123456789012345678901234", PlayerName.Problem.None)]
    [InlineData("1234567890123456789012345", "1234567890123456789012345", PlayerName.Problem.TooLong)]
    [InlineData("", "", PlayerName.Problem.Empty)]
    [InlineData("   ", "", PlayerName.Problem.Empty)]
    [InlineData("Tab\there", "Tab\there", PlayerName.Problem.BadCharacter)]
    [InlineData("Two\nlines", "Two\nlines", PlayerName.Problem.BadCharacter)]
    [InlineData("Bell\u0007", "Bell\u0007", PlayerName.Problem.BadCharacter)]
    [InlineData("Right\u202Eleft", "Right\u202Eleft", PlayerName.Problem.BadCharacter)] // a bidi override
    [InlineData("Jörg", "Jörg", PlayerName.Problem.BadCharacter)]                        // the font has no ö
    [InlineData("Ski \U0001F3BF", "Ski \U0001F3BF", PlayerName.Problem.BadCharacter)]
    public void NamesAreCheckedBeforeTheyAreStored(string typed, string stored, PlayerName.Problem problem)
    {
        Assert.Equal(problem, PlayerName.Check(typed, out string name));
        Assert.Equal(stored, name);
        Assert.NotEqual("", PlayerName.Explain(problem == PlayerName.Problem.None ? PlayerName.Problem.Empty : problem, 1));
    }

    [Fact]
    public void AStoredNameTheFieldWouldRefuseLeavesTheDefaultOnTheBoard()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetString("playerName0", "Bad\nname");
        prefs.SetString("playerName1", "  Kuba  ");
        using var kit = new MenuKit(prefs: prefs);
        var roster = Scores.CreateRoster();
        Assert.Equal("Player", roster.jumpers[0].name);
        Assert.Equal("Kuba", roster.jumpers[1].name);
    }

    private static (MenuKit Kit, NameField Field) Menu(MemoryPreferenceStore? prefs = null)
    {
        var kit = new MenuKit(prefs: prefs);
        GameScenes.Register(kit.Engine);
        kit.Engine.LoadSceneNow(GameScenes.Menu);
        kit.Frames(2);
        return (kit, GameObject.FindObjectOfType<NameField>()!);
    }

    [Fact]
    public void TypedKeysGoIntoTheFieldAndNeverActOnTheGame()
    {
        var (kit, field) = Menu();
        using var _ = kit;
        var roster = Scores.CreateRoster(); // a competition already running shows the new name at once
        Assert.Equal("Player", field.CurrentName);
        field.Click();
        Assert.True(Input.TextFocus);

        // The name starts all selected: what is typed replaces it.
        kit.Input.Type("Zażółć Gęślą");
        // The keys behind the letters, the trigger, Escape's neighbour keys and the head's tilt keys do nothing here.
        foreach (var k in new[] { Key.Z, Key.Space, Key.Q, Key.E, Key.R, Key.LeftControl })
            kit.Input.Hold(k);
        kit.Frames(1);
        Assert.False(Input.GetKeyDown(Key.Space) || Input.GetButtonDown("Jump") || Input.GetKey(Key.Q) || Input.GetKeyDown(Key.R));
        Assert.True(Input.GetButton("Fire1")); // left control is a modifier, not a typing key: the gaze's Fire1 stays
        foreach (var k in new[] { Key.Z, Key.Space, Key.Q, Key.E, Key.R, Key.LeftControl })
            kit.Input.Release(k);
        kit.Frames(1);
        Assert.StartsWith("Zażółć Gęślą", field.label!.Value);

        kit.Input.Tap(Key.Enter);
        kit.Frames(1);
        Assert.False(field.Editing);
        Assert.False(Input.TextFocus);
        Assert.Equal("Zażółć Gęślą", kit.Prefs.GetString("playerName0", ""));
        Assert.Equal("Zażółć Gęślą", roster.jumpers.Single(r => r.index == 0).name);
        Assert.Equal("Zażółć Gęślą", field.label.Value);
        Assert.False(kit.Engine.QuitRequested);

        // A gaze left resting on the field does not open it again by dwell; once the gaze has left, it does.
        field.Click();
        Assert.False(field.Editing);
        GazeLeaves(field);
        field.Click();
        Assert.True(field.Editing);
    }

    private static void GazeLeaves(NameField field) => field.OnPointerExit(new PointerEventData(null));

    [Fact]
    public void EscapeLeavesTheFieldWithoutQuittingAndARefusedNameKeepsTheFieldOpen()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetString("playerName0", "Ola");
        var (kit, field) = Menu(prefs);
        using var _ = kit;
        field.Click();
        kit.Input.Type("f");
        kit.Frames(1);
        // Escape held down closes the field; still held on the next frames it is not a fresh press, so the menu stays.
        kit.Input.Hold(Key.Escape);
        kit.Frames(1);
        Assert.False(field.Editing);
        kit.Frames(3);
        Assert.False(kit.Engine.QuitRequested);
        Assert.Equal("Ola", field.CurrentName);
        Assert.Equal("Ola", field.label!.Value);
        kit.Input.Release(Key.Escape);
        kit.Frames(1);

        // Emptied: Enter is refused with a reason, the field stays open and the name stays stored.
        GazeLeaves(field);
        field.Click();
        kit.Input.Tap(Key.Backspace); // the selected name goes at once
        kit.Frames(1);
        kit.Input.Tap(Key.Enter);
        kit.Frames(1);
        Assert.True(field.Editing);
        Assert.Equal("Type at least one letter", field.hint!.Value);
        // Past 24 characters the field takes no more.
        kit.Input.Type(new string('x', 30) + "\t\u0007");
        kit.Frames(1);
        kit.Input.Tap(Key.Enter);
        kit.Frames(1);
        Assert.Equal(new string('x', PlayerName.MaxLength), prefs.GetString("playerName0", ""));

        // Leaving the menu while typing keeps a valid name and frees the keyboard, and keys act on the game again.
        GazeLeaves(field);
        field.Click();
        kit.Input.Type("Kuba");
        kit.Frames(1);
        kit.Input.Tap(Key.Backspace);
        kit.Frames(1);
        kit.Engine.LoadSceneNow(GameScenes.Menu);
        Assert.False(kit.Engine.InputFrame.TextFocus);
        Assert.Equal("Kub", prefs.GetString("playerName0", ""));
        kit.Input.Tap(Key.Escape);
        kit.Frames(1);
        Assert.True(kit.Engine.InputFrame.Down[(int)Key.Escape]);
    }
}
