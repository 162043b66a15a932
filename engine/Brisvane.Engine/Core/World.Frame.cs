namespace Brisvane.Engine;

// One frame, in its fixed order.
public sealed partial class World
{
    // ------------------------------------------------------------------ the frame

    /// <summary>Runs one frame of the given real duration (seconds).</summary>
    public void RunFrame(float deltaTime)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        MakeCurrent();

        // 1. time and input (and a scene load requested in the previous frame)
        Time.BeginFrame(deltaTime);
        Input.BeginFrame();
        Scenes.ProcessPending();

        // 2. start hooks
        RunPendingStarts();

        // 3. physics steps
        long physicsStart = System.Diagnostics.Stopwatch.GetTimestamp();
        fixedAccumulator += Time.DeltaTime;
        float fixedDt = Time.FixedDeltaTime;
        int steps = 0;
        while (fixedAccumulator + 1e-7 >= fixedDt && fixedDt > 0f)
        {
            fixedAccumulator -= fixedDt;
            if (steps++ >= Settings.MaxPhysicsStepsPerFrame)
            {
                fixedAccumulator = 0; // drop the backlog rather than spiral
                break;
            }
            Time.InFixedStep = true;
            try
            {
                physicsHooks.Run();
                Physics.Simulate(fixedDt);
            }
            catch (Exception ex)
            {
                Log.Exception(ex);
            }
            finally
            {
                Time.InFixedStep = false;
            }
            Time.AdvanceFixed(fixedDt);
        }
        LastFramePhysicsTicks = System.Diagnostics.Stopwatch.GetTimestamp() - physicsStart;

        // 4. the frame's press, moves and keys given out (UI first), then frame hooks
        Input.Route();
        frameHooks.Run();

        // 5. routines, tweens and delayed calls
        Routines.ResumeAll();
        Tweens.Update();

        // 6. late-frame hooks and effects
        lateHooks.Run();
        Rendering.UpdateEffects();

        // 7. deferred destruction
        FlushDestroyed();
    }
}
