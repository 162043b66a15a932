using Brisvane.Engine;
using Brisvane.Framework;
using Brisvane.Modules;

namespace Slingclimb.Tools;

/// <summary>
/// A fingerprint of a game at one moment: every rigid body's pose and velocity, the game state,
/// the level, the star count, the climbers' flags and the frame count. Two runs that ended the
/// same way hash the same.
/// </summary>
public static class StateHash
{
    public static ulong Of(World world)
    {
        ulong h = 14695981039346656037UL;
        void Mix(ulong v)
        {
            for (int i = 0; i < 8; i++)
            {
                h ^= (v >> (i * 8)) & 0xFF;
                h *= 1099511628211UL;
            }
        }
        void MixF(float f) => Mix(BitConverter.SingleToUInt32Bits(f));
        void MixS(string s)
        {
            foreach (char c in s) Mix(c);
            Mix(0xFFFF);
        }

        Mix((ulong)world.Time.FrameCount);
        MixS(GameInstance.GameflowMgr?.CurrentState?.GetType().Name ?? "-");
        Mix((ulong)(GameInstance.GetManager<LevelManager>()?.CurrentLevel?.LevelIndex ?? -1));
        Mix((ulong)Player.starsCount);
        var (a, b, c, d) = world.Random.State;
        Mix(a); Mix(b); Mix(c); Mix(d);

        foreach (var scene in world.Scenes.LoadedScenes)
            foreach (var root in scene.RootObjects)
                foreach (var body in root.GetComponentsInChildren<RigidBody>())
                {
                    MixS(body.Name);
                    var p = body.Transform.Position;
                    var r = body.Transform.Rotation;
                    var v = body.Velocity;
                    MixF(p.X); MixF(p.Y); MixF(p.Z);
                    MixF(r.X); MixF(r.Y); MixF(r.Z); MixF(r.W);
                    MixF(v.X); MixF(v.Y); MixF(v.Z);
                }
        if (world.Find(SceneNames.PlayerMesh)?.GetComponent<Player>() is { } player)
        {
            Mix(player.stick ? 1UL : 0UL); Mix(player.end ? 1UL : 0UL); Mix(player.jetPack ? 1UL : 0UL);
        }
        if (world.Find(SceneNames.Nemesis)?.GetComponent<Nemesis>() is { } rival)
        {
            Mix(rival.stick ? 1UL : 0UL); Mix(rival.end ? 1UL : 0UL); MixF(rival.slider?.Value ?? -1f);
        }
        return h;
    }
}
