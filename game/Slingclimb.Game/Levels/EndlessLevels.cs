using Brisvane.Engine;
using Brisvane.Framework;
using Brisvane.Modules;

namespace Slingclimb.Levels;

/// <summary>
/// After the last hand-made level the game goes on with levels made by <see cref="LevelGenerator"/>:
/// while the player is on the last level, the next generated level is prepared by
/// <see cref="Source"/> (which checks it can be won and lost before it is offered); when that level
/// is won and the next one is ready, it joins the level list and the win leads to it. Without a
/// source, or before one is ready, the list starts again from the first level.
/// </summary>
public sealed class EndlessLevels : Behaviour
{
    [Authored] public LevelManager? levelManager;
    private Task<LevelDefinition?>? next;
    private int seed = 1;

    /// <summary>Prepares the generated level for a seed (off the main thread), or answers null when none can be offered; null: no generated levels.</summary>
    public Func<int, Task<LevelDefinition?>>? Source { get; set; }

    /// <summary>Makes the level template of a definition, at its place in the level list (the course builder's).</summary>
    public Func<World, LevelDefinition, int, Level>? Templates { get; set; }

    public override void HandleStart()
    {
        var win = GameInstance.GameflowMgr?.GetGameState<WinGameState>();
        // Before the win state's own listeners: the level list must have grown before the win leads on.
        if (win is not null) win.onEnter += OfferNext;
    }

    public override void HandleFrame()
    {
        if (Source is null || next is not null || levelManager is null || !OnLastLevel()) return;
        next = Source(seed);
    }

    private bool OnLastLevel() =>
        levelManager!.CurrentLevel is { } current && current.LevelIndex == levelManager.levelPrefabs.Length - 1;

    private void OfferNext()
    {
        if (levelManager is null || next is null || !OnLastLevel()) return;
        if (!next.IsCompleted)
        {
            Log.Info("The next generated level is not ready yet; the levels start again from the first.");
            return;
        }
        var def = next.IsCompletedSuccessfully ? next.Result : null;
        next = null;
        seed++;
        if (def is null || Templates is null) return;
        int index = levelManager.levelPrefabs.Length;
        var template = Templates(World, def, index);
        var list = new Level?[index + 1];
        Array.Copy(levelManager.levelPrefabs, list, index);
        list[index] = template;
        levelManager.levelPrefabs = list;
        Log.Info($"Generated level {index + 1} \"{def.Title}\" is next.");
    }
}
