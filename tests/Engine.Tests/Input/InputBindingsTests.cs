/*
 * Checks the table that ties each action to one key and one pad button, and its storage as
 * comma-separated names in the order of the actions. Two actions may not share a key or a button:
 * a bind that would collide swaps the two, and a list that would is refused. A refused load has to
 * leave the bindings as they were.
 */
using Hopscape.Engine.Input;

namespace Hopscape.Engine.Tests.Input;

public class InputBindingsTests
{
    [Fact]
    public void Binding_a_key_another_action_holds_swaps_the_two_and_never_duplicates()
    {
        var b = new InputBindings();
        int changes = 0;
        b.Changed += () => changes++;

        // The result names the action that gave up the key: Jump takes Z from RunShoot, which
        // receives Space in exchange.
        Assert.Equal(InputAction.RunShoot, b.BindKey(InputAction.Jump, Key.Z));
        Assert.Equal(Key.Z, b.KeyFor(InputAction.Jump));
        Assert.Equal(Key.Space, b.KeyFor(InputAction.RunShoot));
        Assert.Equal(InputAction.Jump, b.BindPad(InputAction.Pause, PadButton.A));
        Assert.Equal(PadButton.Start, b.PadFor(InputAction.Jump));
        // Null also comes back when the key was free, so the result alone does not tell whether a
        // binding changed.
        Assert.Null(b.BindKey(InputAction.Left, Key.A));
        Assert.Null(b.BindKey(InputAction.Left, Key.A));   // already so: nothing changes
        Assert.Null(b.BindKey(InputAction.Left, Key.F11)); // the window's full-screen key
        Assert.Equal(Key.A, b.KeyFor(InputAction.Left));
        // Counts the two swaps and the first bind of A. A swap raises Changed once although two
        // actions move.
        Assert.Equal(3, changes);

        var keys = new HashSet<Key>();
        var pads = new HashSet<PadButton>();
        for (var a = InputAction.Left; a < InputAction.Count; a++)
        {
            // Add returns false for a value already in the set, so one shared key or button fails
            // the loop.
            Assert.True(keys.Add(b.KeyFor(a)));
            Assert.True(pads.Add(b.PadFor(a)));
        }

        b.ResetToDefaults();
        Assert.True(b.IsDefault);
    }

    [Theory]
    [InlineData("Left,Right,Down,Space,Z,P,Escape,Tab", true)]
    [InlineData("A,D,S,W,J,P,Escape,Tab", true)]
    [InlineData("A,D,S,W,J,P", false)]               // shorter than any list ever stored
    [InlineData("A,A,S,W,J,P,Escape,Tab", false)]    // two actions on one key
    [InlineData("A,D,S,W,J,P,Escape,Nope", false)]
    [InlineData("A,D,S,W,J,P,Escape,7", false)]      // a number is not a key name
    [InlineData("A,D,S,W,J,P,Escape,F11", false)]
    [InlineData("", false)]
    public void Stored_key_lists_load_only_when_whole_and_sound(string text, bool ok)
    {
        var b = new InputBindings();
        // Starting away from the defaults makes a refused load that reset the table show up as
        // well.
        b.BindKey(InputAction.Jump, Key.Q);
        string before = b.FormatKeys();
        Assert.Equal(ok, b.TryLoadKeys(text));
        Assert.Equal(ok ? text : before, b.FormatKeys());
    }

    /// <summary>A player's bindings stored before the store had a key keep loading, with the store on its default
    /// or, where that default went to another action, on a key nothing else holds.</summary>
    [Theory]
    [InlineData("A,D,S,W,J,P,Escape", "A,D,S,W,J,P,Escape,Tab")]
    [InlineData("A,D,S,W,Tab,P,Escape", "A,D,S,W,Tab,P,Escape,Left")]
    public void A_key_list_from_before_the_store_action_loads_and_gives_the_store_a_free_key(string stored, string loaded)
    {
        // In the second row Jump already holds Tab, so the store gets Left, which is free because
        // moving left is on A.
        var b = new InputBindings();
        Assert.True(b.TryLoadKeys(stored));
        Assert.Equal(loaded, b.FormatKeys());
        Assert.True(b.TryLoadPads("DPadLeft,DPadRight,DPadDown,A,Y,Start,Back"));
        Assert.Equal(PadButton.Y, b.PadFor(InputAction.RunShoot));
        Assert.Equal(PadButton.B, b.PadFor(InputAction.Store));
    }

    [Fact]
    public void Pad_lists_round_trip()
    {
        var b = new InputBindings();
        b.BindPad(InputAction.RunShoot, PadButton.B);
        var c = new InputBindings();
        Assert.True(c.TryLoadPads(b.FormatPads()));
        // RunShoot is on another button by default, so B here can only have come from the text.
        Assert.Equal(PadButton.B, c.PadFor(InputAction.RunShoot));
        // Eight real button names make a full list, which leaves the repetition as the reason to
        // refuse it.
        Assert.False(c.TryLoadPads("A,A,A,A,A,A,A,A"));
    }
}
