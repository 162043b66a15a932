using Brisvane.Framework;

namespace Brisvane.Modules;

/// <summary>
/// Something that changes the score when triggered, from code or from a wired event. It
/// registers with the scene's score manager while it lives; in a scene without one its triggers
/// do nothing.
/// </summary>
[RequireManager(typeof(ScoreManager))]
public abstract class Scorable : Registerable<Scorable, ScoreManager>
{
    protected ScoreManager? scoreMgr;

    public ScoreManager? ScoreMgr => scoreMgr;

    public override void HandleCreate()
    {
        base.HandleCreate();
        var gameflow = GameInstance.GameflowMgr;
        scoreMgr = gameflow is not null ? gameflow.GetManager<ScoreManager>() : null;
    }

    /// <summary>Applies the configured change to the score.</summary>
    public abstract void Trigger();
}
