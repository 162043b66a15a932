using System.Numerics;
using Brisvane.Engine;
using Brisvane.Modules;

namespace Slingclimb.Feedback;

/// <summary>
/// Keeps the score equal to the stars taken in the attempt (so the star meter, the score label and
/// the analytics reports follow them), and pops a "+1" over the climber for each new star.
/// Runs before the game states so a star taken this step counts in a report sent this frame.
/// </summary>
[StartupPriority(-60)]
public sealed class StarScoreKeeper : Behaviour
{
    [Authored] public ScoreManager? scoreManager;
    [Authored] public PrefabPoolManager? pool;
    [Authored] public Poolable? popup;
    private int shown;

    // Popups that can be out at once (each lives 0.9 s); made before play so a pickup only reuses one.
    private const int PopupsAhead = 4;

    public override void HandleStart()
    {
        if (pool is null || popup is null) return;
        var ahead = new Poolable?[PopupsAhead];
        for (int i = 0; i < ahead.Length; i++) ahead[i] = pool.Instantiate(popup);
        foreach (var p in ahead) pool.Release(p);
    }

    public override void HandleFrame()
    {
        if (scoreManager is null) return;
        int stars = Player.starsCount;
        if (stars == shown && scoreManager.CurrentScore == stars) return;
        if (stars > shown && pool is not null && popup is not null && Find(SceneNames.PlayerMesh) is { } climber && climber.Transform.ChildCount > 0)
        {
            Vector3 at = climber.Transform.GetChild(0).Position + new Vector3(0f, 5f, 0f);
            pool.InstantiateUIElementAtWorldPos(popup, at, UIUtility.AnchorPoint.Center);
        }
        shown = stars;
        scoreManager.CurrentScore = stars;
    }
}
