using System.Globalization;
using Brisvane.Engine;
using Brisvane.Framework;
using Brisvane.Modules;
using Slingclimb.Art;
using Slingclimb.Levels;
using Slingclimb.Screens;
using Slingclimb.Session;

namespace Slingclimb.Flow;

/// <summary>
/// The level select, opened from the title: every level of the run, a page of tiles at a time,
/// each with its number, its most stars and its best time; a level not reached yet is locked (the
/// first, those won, the one after each won and the one the game goes on from are open). A tile
/// plays its level from the start. Esc, Start or B (or BACK) go back to the title.
/// </summary>
internal sealed class LevelSelect
{
    private readonly World world;
    private readonly MenuUiRefs ui;
    private readonly LevelManager? levels;
    private readonly ButtonFocus focus;
    private SceneObject? modalBefore;
    private int page;

    public LevelSelect(World world, MenuUiRefs ui, LevelManager? levels)
    {
        this.world = world;
        this.ui = ui;
        this.levels = levels;
        var buttons = ui.Tiles.Select(t => t.Button).Append(ui.PreviousPage).Append(ui.LevelsBack).Append(ui.NextPage).ToArray();
        focus = new ButtonFocus(buttons);
    }

    /// <summary>Called with the index of the level chosen, after the select has closed.</summary>
    public Action<int>? Chosen { get; set; }

    public bool Shown => ui.LevelSelect.ActiveSelf;

    public int Page => page;

    private int Count => levels?.levelPrefabs.Length ?? 0;

    private int Pages => Math.Max(1, (Count + MenuUi.TilesPerPage - 1) / MenuUi.TilesPerPage);

    /// <summary>Opens on the page of the level the game would go on with, the cursor on it.</summary>
    public void Open()
    {
        if (!Shown) modalBefore = world.UI.Modal;
        int current = levels?.CurrentLevel?.LevelIndex ?? 0;
        page = Math.Clamp(current / MenuUi.TilesPerPage, 0, Pages - 1);
        ui.LevelSelect.SetActive(true);
        world.UI.Modal = ui.Root;
        Show();
        int slot = current - page * MenuUi.TilesPerPage;
        focus.FocusFirst((uint)slot < (uint)ui.Tiles.Length ? ui.Tiles[slot].Button : null, ui.LevelsBack);
    }

    public void Close()
    {
        if (!Shown) return;
        ui.LevelSelect.SetActive(false);
        world.UI.Modal = modalBefore is { } m && m.IsAlive ? m : null;
        modalBefore = null;
    }

    public void TurnPage(int by)
    {
        int to = Math.Clamp(page + by, 0, Pages - 1);
        if (to == page) return;
        page = to;
        Show();
        focus.FocusFirst(by > 0 ? ui.NextPage : ui.PreviousPage, ui.LevelsBack);
    }

    /// <summary>The tile in this place of the page was pressed: its level, if it is open.</summary>
    public void Pick(int slot)
    {
        int index = page * MenuUi.TilesPerPage + slot;
        if (index >= Count || !Reached(index)) return;
        Close();
        Chosen?.Invoke(index);
    }

    public void Keys(Input input)
    {
        if (GameKeys.Pressed(input, GameKeys.Pause) || GameKeys.Pressed(input, GameKeys.Back))
        {
            Close();
            return;
        }
        focus.Keys(input);
    }

    private static bool Reached(int index) => ProgressKeeper.Current?.Reached(index) ?? index == 0;

    private void Show()
    {
        var keeper = ProgressKeeper.Current;
        int current = levels?.CurrentLevel?.LevelIndex ?? -1;
        for (int slot = 0; slot < ui.Tiles.Length; slot++)
        {
            var tile = ui.Tiles[slot];
            int index = page * MenuUi.TilesPerPage + slot;
            bool exists = index < Count;
            tile.Button.SceneObject.SetActive(exists);
            if (!exists) continue;
            bool open = Reached(index);
            var best = keeper?.Best(index);
            tile.Button.Interactable = open;
            tile.Number.Text = (index + 1).ToString(CultureInfo.InvariantCulture);
            var color = !open ? new Color(0.45f, 0.48f, 0.56f, 1f) : index == current ? Palette.Green : Palette.PlayerBlue;
            tile.Background.Color = color;
            tile.Background.GradientBottom = Ui.Darker(color, 0.82f);
            tile.Lock.SceneObject.SetActive(!open);
            int stars = best?.Stars ?? 0;
            for (int s = 0; s < tile.Stars.Length; s++)
            {
                tile.Stars[s].SceneObject.SetActive(open);
                tile.Stars[s].Sprite = s < stars ? GameArt.StarLit : GameArt.StarSlot;
            }
            tile.Time.SceneObject.SetActive(open);
            tile.Time.Text = best is { } b ? b.BestTime.ToString("0.0", CultureInfo.InvariantCulture) + " s" : "—";
        }
        ui.PreviousPage.SceneObject.SetActive(Pages > 1);
        ui.NextPage.SceneObject.SetActive(Pages > 1);
        ui.PreviousPage.Interactable = page > 0;
        ui.NextPage.Interactable = page < Pages - 1;
        ui.PageLabel.Text = Pages > 1 ? string.Create(CultureInfo.InvariantCulture, $"page {page + 1} of {Pages}") : "";
    }
}
