using System.Numerics;
using Hopscape.Engine.Input;
using Hopscape.Engine.UI;

namespace Hopscape.Engine.Tests.UI;

public class FocusNavigationTests
{
    // Rows from the top (y up, canvas units): a back button far left; a short and a long button; a row under
    // them with one button far left, one in the middle and one a few units low beside it; a last one at the foot.
    private static readonly (string Name, float X, float Y, float W)[] Layout =
    {
        ("Back", -320, 120, 100),
        ("Short", -120, 60, 40), ("Long", 200, 60, 400),
        ("Under", -320, -40, 100), ("Mid", 0, -40, 100), ("Nudge", 160, -48, 100),
        ("Foot", 0, -140, 100),
    };

    [Theory]
    [InlineData("Back", Key.Down, "Short")]   // the next row, though far to the side, not the button straight under in the row after
    [InlineData("Short", Key.Down, "Mid")]    // in the next row, the one closest to the side
    [InlineData("Mid", Key.Up, "Long")]       // a button reaching over this one beats a nearer centre that does not
    [InlineData("Long", Key.Down, "Nudge")]   // both under it: the one nearest its middle
    [InlineData("Mid", Key.Down, "Foot")]     // a neighbour sitting a little low is not the row below
    [InlineData("Foot", Key.Up, "Mid")]
    [InlineData("Under", Key.Up, "Short")]
    [InlineData("Short", Key.Up, "Back")]
    [InlineData("Under", Key.Right, "Mid")]
    [InlineData("Mid", Key.Right, "Nudge")]
    [InlineData("Nudge", Key.Left, "Mid")]
    [InlineData("Back", Key.Right, "Short")]  // nothing in its row that way: the nearest button that way
    [InlineData("Back", Key.Up, "Back")]      // nothing that way: the focus stays
    public void Arrows_move_to_the_nearest_button_of_the_next_row_or_column(string from, Key key, string expected)
    {
        using var f = new UiFixture();
        var scope = f.Canvas.GameObject.AddComponent<FocusScope>();
        var buttons = new Dictionary<string, Button>();
        foreach (var (name, x, y, w) in Layout)
            buttons[name] = f.Add<Image>(name, new Vector2(x, y), new Vector2(w, 40)).GameObject.AddComponent<Button>();
        f.Engine.RunFrame();
        scope.Focus(buttons[from]);
        f.Backend.Script.Press(key);
        f.Engine.RunFrame();
        f.Backend.Script.Release(key);
        f.Engine.RunFrame();
        Assert.Equal(expected, scope.Focused?.Name);
    }
}
