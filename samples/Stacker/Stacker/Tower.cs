using System.Globalization;
using System.Numerics;
using Brisvane.Engine;
using Brisvane.Framework;
using Brisvane.Modules;

namespace Stacker;

/// <summary>
/// The tower: a block slides from side to side above the top; a tap while playing drops it. What
/// lies over the block below stays and becomes the new top, what hangs over falls off as an
/// offcut; a block that misses entirely loses the attempt, the level's count of blocks wins it.
/// </summary>
public class Tower : Behaviour
{
    public const float BlockHeight = 0.6f;
    public const float BlockDepth = 3f;
    public const float BaseWidth = 3f;
    public const float Range = 4f;

    [Authored] public ScoreManager? scoreManager;
    [Authored] public LevelManager? levelManager;
    [Authored] public PlayingState? playing;
    [Authored] public PrefabPoolManager? pool;
    [Authored] public Poolable? offcutPrefab;
    [Authored] public TextLabel? scoreLabel;
    [Authored] public Transform? cameraTransform;

    private static readonly Color[] Colors = { Color.FromHex("#F25F5C"), Color.FromHex("#FFE066"), Color.FromHex("#70C1B3"), Color.FromHex("#247BA0"), Color.FromHex("#B388EB") };
    private readonly List<SceneObject> blocks = new();
    private Material[][] materials = Array.Empty<Material[]>();
    private MeshRenderer? moving;
    private float direction = 1f;
    private float cameraBaseY;

    /// <summary>Centre and width of the top block.</summary>
    public float TopX { get; private set; }

    public float TopWidth { get; private set; } = BaseWidth;

    /// <summary>Centre of the sliding block.</summary>
    public float MovingX => moving?.Transform.LocalPosition.X ?? 0f;

    /// <summary>Blocks placed in this attempt.</summary>
    public int Placed => blocks.Count - 1;

    /// <summary>True when a tap now would land the block (nearly) exactly on the top (the headless bot aims with it).</summary>
    public bool IsAligned => moving is not null && MathF.Abs(MovingX + direction * Speed * World.Time.DeltaTime - TopX) < 0.12f;

    private float Speed => levelManager?.GetCurrentLevel<StackLevel>()?.SpeedAt(Placed + 1) ?? 3f;

    public override void HandleCreate()
    {
        materials = Colors.Select((c, i) => new[] { Meshes.Lit("Block " + i, c, 0.4f) }).ToArray();
        if (cameraTransform is not null) cameraBaseY = cameraTransform.Position.Y;
        // The base stands on a pedestal reaching out of view.
        Meshes.Add(SceneObject, "Pedestal", PrimitiveType.Cube, Meshes.Lit("Pedestal", Color.FromHex("#5A6A8A"), 0.2f),
            new Vector3(0f, -BlockHeight / 2f - 6f, 0f), new Vector3(BaseWidth, 12f, BlockDepth));
    }

    /// <summary>Back to the base alone, score 0.</summary>
    public void Restart()
    {
        foreach (var b in blocks) World.Destroy(b);
        blocks.Clear();
        if (moving is not null) World.Destroy(moving.SceneObject);
        moving = null;
        TopX = 0f;
        TopWidth = BaseWidth;
        blocks.Add(Block("Base", 0f, BaseWidth, 0).SceneObject);
        if (scoreManager is not null) scoreManager.CurrentScore = 0f;
        ShowScore();
        SpawnMoving();
    }

    public override void HandleFrame()
    {
        if (moving is null || playing is not { Enabled: true }) return;
        var p = moving.Transform.LocalPosition;
        p.X += direction * Speed * World.Time.DeltaTime;
        if (MathF.Abs(p.X) > Range)
        {
            p.X = MathF.CopySign(Range, p.X);
            direction = -direction;
        }
        moving.Transform.LocalPosition = p;
        if (World.Input.GetPointerDown()) Drop();
    }

    public override void HandleLateFrame()
    {
        if (cameraTransform is null) return;
        // The camera rises with the tower, easing there.
        var c = cameraTransform.Position;
        float target = cameraBaseY + MathF.Max(0, blocks.Count - 4) * BlockHeight;
        c.Y += (target - c.Y) * MathF.Min(1f, World.Time.DeltaTime * 4f);
        cameraTransform.Position = c;
    }

    private void Drop()
    {
        var block = moving!;
        moving = null;
        float x = block.Transform.LocalPosition.X, dx = x - TopX, overlap = TopWidth - MathF.Abs(dx);
        float y = block.Transform.LocalPosition.Y;
        if (overlap <= 0f)
        {
            Offcut(x, y, TopWidth, block);
            World.Destroy(block.SceneObject);
            GameInstance.GameflowMgr?.SwitchGameState<LoseState>();
            return;
        }
        // The part over the top stays; the rest falls off on its side.
        float keptX = TopX + dx / 2f, cut = TopWidth - overlap;
        if (cut > 0f) Offcut(keptX + MathF.Sign(dx) * (overlap + cut) / 2f, y, cut, block);
        block.Transform.LocalPosition = new Vector3(keptX, y, 0f);
        block.Transform.LocalScale = new Vector3(overlap, BlockHeight, BlockDepth);
        blocks.Add(block.SceneObject);
        TopX = keptX;
        TopWidth = overlap;
        scoreManager?.AddScore(1f);
        ShowScore();
        if (Placed >= (levelManager?.GetCurrentLevel<StackLevel>()?.blocksToWin ?? int.MaxValue))
            GameInstance.GameflowMgr?.SwitchGameState<WinState>();
        else SpawnMoving();
    }

    private void SpawnMoving()
    {
        direction = blocks.Count % 2 == 0 ? -1f : 1f;
        moving = Block("Block " + blocks.Count, -direction * Range, TopWidth, blocks.Count);
    }

    private MeshRenderer Block(string name, float x, float width, int level) =>
        Meshes.Add(SceneObject, name, PrimitiveType.Cube, materials[level % materials.Length][0], new Vector3(x, level * BlockHeight, 0f),
            new Vector3(width, BlockHeight, BlockDepth));

    private void Offcut(float x, float y, float width, MeshRenderer from)
    {
        if (pool is null || offcutPrefab is null) return;
        var piece = pool.Instantiate(offcutPrefab, Transform.Position + new Vector3(x, y, 0f));
        if (piece is null) return;
        piece.Transform.LocalScale = new Vector3(width, BlockHeight, BlockDepth);
        if (piece.GetComponentInChildren<MeshRenderer>() is { } look) look.SharedMaterials = from.SharedMaterials;
    }

    private void ShowScore()
    {
        if (scoreLabel is not null) scoreLabel.Text = Placed.ToString(CultureInfo.InvariantCulture);
    }
}
