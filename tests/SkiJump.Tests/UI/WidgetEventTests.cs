using System.Numerics;
using SkiJump.Platform;
using SkiJump.Platform.UI;

namespace SkiJump.Tests.UI;

/// <summary>Answers select, update-selected and deselect by recording them.</summary>
internal sealed class SelectLog : Component, ISelectHandler, IUpdateSelectedHandler, IDeselectHandler
{
    public int Selected, Updated, Deselected;
    public void OnSelect(BaseEventData e) => Selected++;
    public void OnUpdateSelected(BaseEventData e) => Updated++;
    public void OnDeselect(BaseEventData e) => Deselected++;
}

public class WidgetEventTests
{
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void GazeTriggerFlipsAToggleUnlessItIsNotInteractable(bool interactable, bool flips)
    {
        Toggle toggle = null!;
        using var f = new GazeFixture(extra: () =>
        {
            var go = new GameObject("Toggle", GameObject.Find("Canvas")!.Transform);
            var rt = go.AddComponent<RectTransform>();
            rt.SizeDelta = new Vector2(40, 40);
            rt.AnchoredPosition = new Vector2(0, 70);
            go.AddComponent<Image>();
            toggle = go.AddComponent<Toggle>();
        });
        toggle.Interactable = interactable;
        var changes = new List<bool>();
        toggle.OnValueChanged += changes.Add;
        f.LookAt(new Vector3(0, 0.7f, 4));
        f.Seconds(0.5f);
        f.Input.Press(Key.ViewerTrigger);
        f.Seconds(0.3f);
        Assert.Equal(flips, toggle.IsOn);
        Assert.Equal(flips ? new[] { true } : Array.Empty<bool>(), changes);
    }

    [Fact]
    public void TheSelectedObjectGetsUpdatesWhileGazedAndIsDeselectedWhenTheGazeLeaves()
    {
        SelectLog log = null!;
        using var f = new GazeFixture(extra: () => log = GameObject.Find("Left")!.AddComponent<SelectLog>());
        f.LookAt("Left");
        f.Frames(1);
        var es = f.Module.OwnerEventSystem!;
        es.SetSelectedGameObject(f.Left.GameObject, new BaseEventData(es));
        Assert.Equal(1, log.Selected);
        f.Frames(10);
        Assert.Equal(10, log.Updated);
        f.LookAt("Panel");
        f.Frames(1);
        Assert.Equal(1, log.Deselected);
        Assert.Null(es.CurrentSelectedGameObject);
    }

    [Fact]
    public void BindingOnlyEnterAndExitDoesNotMakeAnObjectClickable()
    {
        using var f = new GazeFixture();
        var trigger = f.Panel.AddComponent<EventTrigger>();
        int entered = 0, clicked = 0;
        trigger.Add(EventKind.PointerEnter, () => entered++);
        f.LookAt("Panel");
        f.Seconds(5f);
        Assert.Equal(1, entered);
        Assert.Equal(0f, f.Bar.SizeDelta.X);
        Assert.Contains("start Panel False", f.Spy.Calls);

        trigger.Add(EventKind.PointerClick, () => clicked++);
        f.LookAt("Nothing");
        f.Frames(1);
        f.LookAt("Panel");
        f.Seconds(4.3f);
        Assert.Equal(1, clicked); // now interactive: the dwell clicks it
    }
}
