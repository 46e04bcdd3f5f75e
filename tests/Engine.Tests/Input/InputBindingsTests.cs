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

        Assert.Equal(InputAction.RunShoot, b.BindKey(InputAction.Jump, Key.Z));
        Assert.Equal(Key.Z, b.KeyFor(InputAction.Jump));
        Assert.Equal(Key.Space, b.KeyFor(InputAction.RunShoot));
        Assert.Equal(InputAction.Jump, b.BindPad(InputAction.Pause, PadButton.A));
        Assert.Equal(PadButton.Start, b.PadFor(InputAction.Jump));
        Assert.Null(b.BindKey(InputAction.Left, Key.A));
        Assert.Null(b.BindKey(InputAction.Left, Key.A));   // already so: nothing changes
        Assert.Null(b.BindKey(InputAction.Left, Key.F11)); // the window's full-screen key
        Assert.Equal(Key.A, b.KeyFor(InputAction.Left));
        Assert.Equal(3, changes);

        var keys = new HashSet<Key>();
        var pads = new HashSet<PadButton>();
        for (var a = InputAction.Left; a < InputAction.Count; a++)
        {
            Assert.True(keys.Add(b.KeyFor(a)));
            Assert.True(pads.Add(b.PadFor(a)));
        }

        b.ResetToDefaults();
        Assert.True(b.IsDefault);
    }

    [Theory]
    [InlineData("Left,Right,Down,Space,Z,P,Escape", true)]
    [InlineData("A,D,S,W,J,P,Escape", true)]
    [InlineData("A,D,S,W,J,P", false)]              // one missing
    [InlineData("A,A,S,W,J,P,Escape", false)]       // two actions on one key
    [InlineData("A,D,S,W,J,P,Nope", false)]
    [InlineData("A,D,S,W,J,P,7", false)]            // a number is not a key name
    [InlineData("A,D,S,W,J,P,F11", false)]
    [InlineData("", false)]
    public void Stored_key_lists_load_only_when_whole_and_sound(string text, bool ok)
    {
        var b = new InputBindings();
        b.BindKey(InputAction.Jump, Key.Q);
        string before = b.FormatKeys();
        Assert.Equal(ok, b.TryLoadKeys(text));
        Assert.Equal(ok ? text : before, b.FormatKeys());
    }

    [Fact]
    public void Pad_lists_round_trip()
    {
        var b = new InputBindings();
        b.BindPad(InputAction.RunShoot, PadButton.B);
        var c = new InputBindings();
        Assert.True(c.TryLoadPads(b.FormatPads()));
        Assert.Equal(PadButton.B, c.PadFor(InputAction.RunShoot));
        Assert.False(c.TryLoadPads("A,A,A,A,A,A,A"));
    }
}
