/*
 * Checks which element receives pointer events, in what order, and when a button counts a click.
 * Each call to the fixture's Pointer sets the pointer and runs one frame, so a press and its
 * release take two calls. A PointerLog on an element records what reached it, and the tests
 * compare that list in full, so a missing, extra or reordered event fails. The last test feeds
 * touches through the input filter instead of the scripted pointer.
 */
using System.Numerics;
using Hopscape.Engine.UI;

namespace Hopscape.Engine.Tests.UI;

public class PointerRoutingTests
{
    [Fact]
    public void Topmost_element_under_the_pointer_gets_the_press_and_labels_pass_it_to_their_button()
    {
        using var f = new UiFixture();
        var under = f.Add<Image>("under", Vector2.Zero, new Vector2(200, 200));
        var underLog = under.GameObject.AddComponent<PointerLog>();
        var over = f.Add<Image>("over", new Vector2(50, 0), new Vector2(100, 100));
        var overLog = over.GameObject.AddComponent<PointerLog>();
        var text = f.Add<Label>("text", Vector2.Zero, new Vector2(100, 100), over.GameObject);
        // The label now lies on top and takes the hit, but has no handler of its own, so the event
        // climbs to its parent's log.
        text.RaycastTarget = true;

        f.Pointer(new Vector2(60, 10), true);
        f.Pointer(new Vector2(60, 10), false);
        // The release also ends the hover, although the pointer has not moved.
        Assert.Equal(new[] { "enter", "down", "up-over", "exit" }, overLog.Events);
        Assert.Empty(underLog.Events);

        over.GameObject.SetActive(false);
        f.Pointer(new Vector2(60, 10), true);
        Assert.Equal(new[] { "enter", "down" }, underLog.Events);
    }

    [Fact]
    public void A_picture_without_handlers_blocks_what_is_under_it()
    {
        using var f = new UiFixture();
        var button = f.Add<Image>("button", Vector2.Zero, new Vector2(100, 100));
        var log = button.GameObject.AddComponent<PointerLog>();
        var dialog = f.Add<Image>("dialog", Vector2.Zero, new Vector2(300, 300));
        f.Pointer(Vector2.Zero, true);
        Assert.Empty(log.Events);
        dialog.RaycastTarget = false;
        // A press counts only when the pointer goes down, so it must be let go before the button
        // can get one. This release is over the button yet logs nothing there, since the press was
        // not its own.
        f.Pointer(Vector2.Zero, false);
        f.Pointer(Vector2.Zero, true);
        Assert.Equal(new[] { "enter", "down" }, log.Events);
    }

    [Fact]
    public void Sliding_a_held_pointer_onto_another_element_exits_one_and_enters_the_other()
    {
        using var f = new UiFixture();
        var a = f.Add<Image>("A", new Vector2(-60, 0), new Vector2(100, 100)).GameObject.AddComponent<PointerLog>();
        var b = f.Add<Image>("B", new Vector2(60, 0), new Vector2(100, 100)).GameObject.AddComponent<PointerLog>();
        f.Pointer(new Vector2(-60, 0), true);
        f.Pointer(new Vector2(60, 0), true);
        f.Pointer(new Vector2(60, 0), false);
        // Drag and release stay with the pressed element; the release is not over it, so no click.
        Assert.Equal(new[] { "enter", "down", "exit", "drag", "up" }, a.Events);
        Assert.Equal(new[] { "enter", "exit" }, b.Events);
    }

    [Fact]
    public void Drag_reports_the_position_in_the_pressed_elements_own_rectangle()
    {
        using var f = new UiFixture(1280, 720);
        var pad = f.Add<Image>("DPad", new Vector2(-250, -100), new Vector2(200, 200));
        // AnchoredPosition places the pivot, so with the pivot at 0.6 of the height the pad
        // reaches 120 local units below it and 80 above. The press at -80 is therefore still
        // inside.
        pad.Pivot = new Vector2(0.5f, 0.6f);
        pad.GameObject.LocalScale = new System.Numerics.Vector3(1.25f, 1.25f, 1);
        var log = pad.GameObject.AddComponent<PointerLog>();
        f.Pointer(new Vector2(-250, -200), true);    // 100 canvas units below the pivot = -80 local
        // 50 canvas units to the right of the pivot, divided by the pad's own scale of 1.25, is 40
        // local. The canvas scale of 1.5 must cancel out.
        f.Pointer(new Vector2(-200, -100), true);
        f.Pointer(new Vector2(-300, -100), true);
        Assert.Equal(new[] { "enter", "down", "drag", "drag" }, log.Events);
        // Enter records no position, so Locals[0] belongs to the down, the second event.
        AssertNear(new Vector2(0, -80), log.Locals[0]);
        AssertNear(new Vector2(40, 0), log.Locals[1]);
        AssertNear(new Vector2(-40, 0), log.Locals[2]);
        Assert.True(pad.ScreenToLocal(f.Engine.UI.CanvasToScreen(new Vector2(-250, -100)), out var centre));
        AssertNear(Vector2.Zero, centre);
    }

    /// <summary>
    /// The small tolerance absorbs float rounding on the way from canvas to screen and back.
    /// </summary>
    private static void AssertNear(Vector2 e, Vector2 a) => Assert.True(Vector2.Distance(e, a) < 1e-3f, $"expected {e}, got {a}");

    [Fact]
    public void Buttons_click_bound_operations_also_while_the_game_is_frozen()
    {
        using var f = new UiFixture();
        var target = f.Engine.CreateObject("Controller").AddComponent<ClickTarget>();
        var img = f.Add<Image>("RestartButton", Vector2.Zero, new Vector2(100, 40));
        var button = img.GameObject.AddComponent<Button>();
        int actions = 0;
        button.OnClick += () => actions++;
        button.Bind(target.GameObject, "Pressed");
        button.Bind(target.GameObject, "LoadLevel", 12);
        // Stops game time before any press, so a click that waited on scaled time would not
        // arrive.
        f.Engine.Time.TimeScale = 0;

        f.Pointer(Vector2.Zero, true);
        Assert.True(button.IsPressed);
        f.Pointer(Vector2.Zero, false);
        // One click runs all three listeners: the counted operation, the plain delegate and the
        // bound call with its argument 12.
        Assert.Equal((1, 1, 12), (target.Clicks, actions, target.LastLevel));

        // Pressing, sliding off and releasing elsewhere is no click.
        f.Pointer(Vector2.Zero, true);
        f.Pointer(new Vector2(300, 0), true);
        f.Pointer(new Vector2(300, 0), false);
        Assert.Equal(1, target.Clicks);

        button.Interactable = false;
        f.Pointer(Vector2.Zero, true);
        f.Pointer(Vector2.Zero, false);
        Assert.Equal(1, target.Clicks);
        // The button's image is the sole one on the canvas, so quad 0 shows its tint.
        Assert.Equal(button.DisabledColor, f.Frame().Ui[0].Color);
    }

    [Fact]
    public void Each_finger_is_its_own_pointer()
    {
        using var f = new UiFixture();
        var pad = f.Add<Image>("pad", new Vector2(-200, 0), new Vector2(100, 100)).GameObject.AddComponent<PointerLog>();
        var jump = f.Add<Image>("jump", new Vector2(200, 0), new Vector2(100, 100)).GameObject.AddComponent<PointerLog>();
        var fingers = new List<(int, Vector2)>();
        // The filter refills the touches from the list on each frame, so editing the list puts a
        // finger down or lifts it from the next frame on. Positions are handed over in screen
        // pixels.
        f.Engine.Input.Filter = (raw, _) =>
        {
            raw.Touches.Clear();
            foreach (var (id, p) in fingers) raw.Touches.Add(new Hopscape.Engine.Input.TouchPoint { Id = id, Position = f.Engine.UI.CanvasToScreen(p) });
        };
        // The ids 7 and 9 are deliberately not list positions: a finger has to be followed by its
        // id.
        fingers.Add((7, new Vector2(-200, 0)));
        f.Frame();
        fingers.Add((9, new Vector2(200, 0)));
        f.Frame();
        fingers.RemoveAt(1);
        f.Frame();
        // The held finger does not move, so the other one coming and going brings the pad neither
        // a drag nor an up.
        Assert.Equal(new[] { "enter", "down" }, pad.Events);
        Assert.Equal(new[] { "enter", "down", "up-over", "exit" }, jump.Events);
    }
}
