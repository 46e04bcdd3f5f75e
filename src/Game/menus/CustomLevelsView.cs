using System.Numerics;
using Hopscape.Engine.Objects;
using Hopscape.Game.Interface;
using Hopscape.Game.Level;

namespace Hopscape.Game.Menus;

/// <summary>
/// One Custom page of the level select, after the last world: up to <see cref="CustomLevels.PerPage"/>
/// player-made maps by name, and the button that opens the levels folder. It rides the strip like a world
/// page (its <see cref="LevelSelectWorldView"/> does the sliding).
/// </summary>
public sealed class CustomLevelsView : Component
{
    public const string Title = "Custom";
    public const string EmptyText = "No levels here yet. Put your Tiled maps (.tmx) in the levels folder.";
    public const int Columns = 2;
    public const float ColumnSpacing = 212f, RowSpacing = 52f, TopRowY = 150f;

    public Template? entryPrefab;
    public GameObject? emptyText;
    public GameObject? folderText;
    public GameObject? openFolderButton;
    /// <summary>Which Custom page this is, from 0.</summary>
    public int customPage;

    private readonly List<CustomLevelButton> entries = new();
    public IReadOnlyList<CustomLevelButton> Entries => entries;

    public void Init(int customPage, IReadOnlyList<CustomLevel> levels)
    {
        this.customPage = customPage;
        entries.Clear();
        int first = customPage * CustomLevels.PerPage;
        int count = Math.Clamp(levels.Count - first, 0, CustomLevels.PerPage);
        emptyText?.SetActive(levels.Count == 0);
        var folder = CustomLevels.LevelsFolder(Engine);
        LabelText.Set(folderText, folder ?? "");
        // Nothing to open when the run keeps no data folder.
        openFolderButton?.SetActive(folder != null);
        if (entryPrefab == null)
        {
            if (count > 0) Engine.Log.Error("the Custom page has no entry template");
            return;
        }
        for (int i = 0; i < count; i++)
        {
            var o = Instantiate(entryPrefab, Vector3.Zero, GameObject);
            var button = o.GetComponent<CustomLevelButton>()!;
            int row = i / Columns, column = i % Columns;
            button.InitButton(levels[first + i], new Vector2((column - 0.5f) * ColumnSpacing, TopRowY - row * RowSpacing));
            entries.Add(button);
        }
    }

    /// <summary>Opens the levels folder in the desktop's file manager (the one folder ever opened that way).</summary>
    public void OpenFolder()
    {
        var folder = CustomLevels.LevelsFolder(Engine);
        if (folder == null) return;
        CustomLevels.EnsureFolder(Engine);
        Engine.Platform.OpenFolder(folder);
    }
}
