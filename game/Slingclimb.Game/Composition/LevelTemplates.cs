using System.Numerics;
using Brisvane.Engine;
using Brisvane.Framework;
using Brisvane.Modules;
using Slingclimb.Art;
using Slingclimb.Climbing;
using Slingclimb.Feedback;
using Slingclimb.Levels;
using static Slingclimb.Course.CourseLayout;

namespace Slingclimb.Composition;

/// <summary>
/// Turns level definitions into level templates: a climbable wall (layer 8) with gaps, climbing
/// holds, moving platforms (tag "MovingGround"), jetpack pick-ups, stars and the "End" marker,
/// with the level, progression and ranking behaviours on the root.
/// </summary>
internal static class LevelTemplates
{
    /// <summary>A star's size across its points (world units): about fifty pixels in a window 1080 high (its glow about eighty).</summary>
    public const float StarSize = 5.2f;

    /// <summary>Height of the hazard tape along each edge of a gap.</summary>
    public const float GapTapeHeight = 2.4f;

    public static Level Build(World world, LevelDefinition def, int index)
    {
        var root = world.CreateTemplate($"Level {index + 1} {def.Title}");
        var level = root.AddComponent<MainLevel>();
        level.levelIndex = index;
        root.AddComponent<LevelProgression>();
        root.AddComponent<LevelRanking>().rankingValues = def.Ranking.ToArray();
        var info = root.AddComponent<LevelInfo>();
        info.title = def.Title;
        info.theme = def.Theme;
        info.rivalHang = def.RivalHang;

        var wallMat = Meshes.Lit("Wall", def.Theme.Wall, 0.15f, GameArt.WallPanel, new Vector2(WallWidth / 12f, 1f));
        var edgeMat = Meshes.Lit("Wall Edge", Ui.Darker(def.Theme.Wall, 0.72f), 0.2f);
        var gapMat = Meshes.Lit("Gap", Color.FromHex("#3A3550"), 0.05f, GameArt.RockGap);
        var accent = def.Theme.Accent;
        // Square tiles along the strip keep the stripes at 45 degrees.
        var tape = Meshes.Lit("Gap Tape", Color.White, 0.2f, GameArt.HazardTape, new Vector2(LaneWidth / GapTapeHeight, 1f));
        tape.Emission = new Color(0.14f, 0.12f, 0.04f, 1f);

        // The player's half of the wall has the level's gaps; the rival's half runs unbroken from the
        // bottom to the top (a climber whose wall ray misses falls, and a rival has no way to choose
        // its moment: its lane is made harder with holds that catch it instead).
        var walls = root.CreateChild("Walls");
        for (int i = 0; i < def.Wall.Count; i++) WallPiece(walls, $"Wall {i}", def.Wall[i], -1, wallMat, edgeMat, def);
        WallPiece(walls, "Rival Wall", new WallSegment(def.WallBottom, def.WallTop), 1, wallMat, edgeMat, def);

        var gaps = root.CreateChild("Gaps");
        for (int i = 1; i < def.Wall.Count; i++)
        {
            float lo = def.Wall[i - 1].To, hi = def.Wall[i].From;
            // A dark recess: seen through the gap, never hit by a wall ray (no collider).
            Meshes.Add(gaps, $"Gap {i}", PrimitiveType.Cube, gapMat, new Vector3(-LaneWidth * 0.5f, (lo + hi) * 0.5f, WallDepth + 4f),
                new Vector3(LaneWidth, hi - lo + 2f, 1f), castShadows: false);
            // An unseen back-stop just behind the gap's boards and platforms: a free hand or foot
            // cannot reach into the gap and hook on the wall's edges there (a climber jammed like
            // that could neither launch nor grab). It is not climbable, so the gap stays a gap.
            var stop = gaps.CreateChild($"Gap {i} Back");
            stop.Transform.LocalPosition = new Vector3(-LaneWidth * 0.5f, (lo + hi) * 0.5f, GapBackFront + (WallDepth - GapBackFront) * 0.5f);
            stop.AddComponent<BoxCollider>().Size = new Vector3(LaneWidth, hi - lo, WallDepth - GapBackFront);
            // Hazard tape along both edges of the opening: nothing in between can be grabbed. It sits
            // between a platform's face and the gap's back, so a platform moving past is never taped.
            for (int edge = 0; edge < 2; edge++)
            {
                float y = edge == 0 ? lo + GapTapeHeight * 0.5f : hi - GapTapeHeight * 0.5f;
                Meshes.Add(gaps, edge == 0 ? $"Gap {i} Tape Bottom" : $"Gap {i} Tape Top", PrimitiveType.Cube, tape,
                    new Vector3(-LaneWidth * 0.5f, y, (FrontInset + GapBackFront) * 0.5f), new Vector3(LaneWidth, GapTapeHeight, 0.04f), castShadows: false);
            }
        }

        Ground(root, def);

        for (int i = 0; i < def.Holds.Count; i++) Hold(root, $"Hold {i}", def.Holds[i], accent, def);
        for (int i = 0; i < def.Platforms.Count; i++) Platform(root, $"Platform {i}", def.Platforms[i], def.Theme);
        for (int i = 0; i < def.Jetpacks.Count; i++) JetpackPickup(root, $"Jetpack {i}", def.Jetpacks[i], accent);
        for (int i = 0; i < def.Stars.Count; i++) StarPickup(root, $"Star {i}", def.Stars[i]);
        Finish(root, def.End, accent);
        return level;
    }

    private static void WallPiece(SceneObject parent, string name, WallSegment s, int side, Material wallMat, Material edgeMat, LevelDefinition def)
    {
        // The wall's look stops at the grass: nothing of it shows below the ground.
        float from = Math.Max(s.From, GroundTop - 1f);
        float h = s.To - s.From, shown = s.To - from;
        var piece = parent.CreateChild(name);
        piece.Layer = ClimberTuning.ClimbableLayer;
        piece.Transform.LocalPosition = new Vector3(side * LaneWidth * 0.5f, (s.From + s.To) * 0.5f, WallDepth * 0.5f);
        piece.AddComponent<BoxCollider>().Size = new Vector3(LaneWidth, h, WallDepth);
        float lookY = (from + s.To) * 0.5f - (s.From + s.To) * 0.5f;
        // The look is a scaled child, with the texture tiled to the piece's height.
        Meshes.Add(piece, "Panel", PrimitiveType.Cube, new Material(wallMat) { TextureScale = new Vector2(LaneWidth / 12f, shown / 12f) },
            new Vector3(0f, lookY, 0f), new Vector3(LaneWidth, shown, WallDepth), castShadows: false);
        // Rounded-looking caps on the edges of a gap.
        if (s.From > def.WallBottom)
            Meshes.Add(piece, "Lip Bottom", PrimitiveType.Capsule, edgeMat, new Vector3(0f, -h * 0.5f, -WallDepth * 0.5f),
                new Vector3(0.9f, LaneWidth * 0.5f, 0.9f), MathUtil.FromEuler(0f, 0f, 90f));
        Meshes.Add(piece, "Lip Top", PrimitiveType.Capsule, edgeMat, new Vector3(0f, h * 0.5f, -WallDepth * 0.5f),
            new Vector3(0.9f, LaneWidth * 0.5f, 0.9f), MathUtil.FromEuler(0f, 0f, 90f));
        // A side rail frames the climb on the outer edge; a thin line parts the two lanes.
        var rail = Meshes.Lit("Rail", Ui.Darker(def.Theme.Wall, 0.55f), 0.3f);
        Meshes.Add(piece, "Rail", PrimitiveType.Cube, rail, new Vector3(side * (LaneWidth * 0.5f + 0.8f), lookY, -0.4f),
            new Vector3(1.6f, shown, WallDepth + 1.2f));
        if (side > 0)
            Meshes.Add(piece, "Lane Line", PrimitiveType.Cube, Meshes.Lit("Lane Line", Ui.Darker(def.Theme.Wall, 0.8f), 0.2f),
                new Vector3(-LaneWidth * 0.5f, lookY, -WallDepth * 0.5f - 0.04f), new Vector3(0.35f, shown, 0.08f), castShadows: false);
    }

    private static void Ground(SceneObject root, LevelDefinition def)
    {
        var ground = root.CreateChild("Ground");
        ground.Transform.LocalPosition = new Vector3(0f, GroundTop - 3f, -6f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(WallWidth + 20f, 6f, 20f);
        // The turf reaches deep, so the camera never looks under it.
        Meshes.Add(ground, "Turf", PrimitiveType.Cube, Meshes.Lit("Ground", Color.FromHex("#6CC36A"), 0.1f), new Vector3(0f, -27f, 0f),
            new Vector3(WallWidth + 60f, 60f, 20f), castShadows: false);
        Meshes.Add(ground, "Mat", PrimitiveType.Cube, Meshes.Lit("Crash Mat", Ui.Darker(def.Theme.Accent, 0.9f), 0.2f),
            new Vector3(0f, 3.6f, 2f), new Vector3(WallWidth - 4f, 1.2f, 9f));
    }

    private static void Hold(SceneObject root, string name, HoldSpec h, Color accent, LevelDefinition def)
    {
        var hold = root.CreateChild(name);
        hold.Transform.LocalPosition = new Vector3(h.X, h.Y, -0.9f);
        var trigger = hold.AddComponent<SphereCollider>();
        trigger.Radius = 2.2f;
        trigger.IsTrigger = true;
        hold.AddComponent<ClimbingHold>();
        var grip = Meshes.Lit("Hold", accent, 0.55f, GameArt.HoldGrip);
        Meshes.Add(hold, "Knob", PrimitiveType.Sphere, grip, new Vector3(0f, 0f, 0.4f), new Vector3(2.4f, 1.8f, 1.4f));
        Meshes.Add(hold, "Bolt", PrimitiveType.Cylinder, Meshes.Lit("Bolt", Color.FromHex("#E8ECF2"), 0.9f), new Vector3(0f, 0f, -0.35f),
            new Vector3(0.5f, 0.12f, 0.5f), MathUtil.FromEuler(90f, 0f, 0f));

        // A hold in or near a gap of the player's half sits on a climbable board big enough that a
        // climber it catches always has wall behind its hips, so a tap grabs and the climb goes on.
        // The rival's half is unbroken, so its holds need none.
        if (!CourseReach.StandsOnBoard(def, h)) return;
        var plate = root.CreateChild(name + " Plate");
        plate.Layer = ClimberTuning.ClimbableLayer;
        plate.Transform.LocalPosition = new Vector3(ClimberTuning.PlayerLane, h.Y, 1f + FrontInset);
        plate.AddComponent<BoxCollider>().Size = new Vector3(HoldPlateSize.X, HoldPlateSize.Y, 2f);
        // Part of the wall's face, so it casts no shadow of its own onto the wall.
        Meshes.Add(plate, "Board", PrimitiveType.Cube, Meshes.Lit("Plate", Ui.Lighter(def.Theme.Wall, 0.15f), 0.2f, GameArt.WallPanel),
            Vector3.Zero, new Vector3(HoldPlateSize.X, HoldPlateSize.Y, 2f), castShadows: false);
    }

    private static void Platform(SceneObject root, string name, PlatformSpec p, LevelTheme theme)
    {
        var mover = root.CreateChild(name);
        mover.Transform.LocalPosition = new Vector3(p.X, p.Y, 0f);
        var move = mover.AddComponent<MoveBackAndForth>();
        move.move = p.Move;
        move.speed = p.Speed;
        move.x = p.Axis == "x";
        move.y = p.Axis == "y";
        move.z = p.Axis == "z";

        var piece = mover.CreateChild("Piece");
        piece.Layer = ClimberTuning.ClimbableLayer;
        piece.Tag = SceneTags.MovingGround;
        // Set back from the wall's face, so the two never share a depth (no flicker where they overlap).
        piece.Transform.LocalPosition = new Vector3(0f, 0f, 1f + FrontInset);
        piece.AddComponent<BoxCollider>().Size = new Vector3(p.Width, p.Height, 2f);
        var board = Meshes.Lit("Platform", Ui.Lighter(theme.Accent, 0.35f), 0.3f, GameArt.WallPanel);
        // Flush with the wall's face: a shadow of its own would smear up the wall behind it as a dark column.
        Meshes.Add(piece, "Board", PrimitiveType.Cube, board, Vector3.Zero, new Vector3(p.Width, p.Height, 2f), castShadows: false);
        var stripe = Meshes.Glow("Platform Stripe", theme.Accent, 0.4f);
        Meshes.Add(piece, "Stripe Top", PrimitiveType.Cube, stripe, new Vector3(0f, p.Height * 0.5f - 0.3f, -1.05f), new Vector3(p.Width, 0.6f, 0.1f),
            castShadows: false);
        Meshes.Add(piece, "Stripe Bottom", PrimitiveType.Cube, stripe, new Vector3(0f, -p.Height * 0.5f + 0.3f, -1.05f), new Vector3(p.Width, 0.6f, 0.1f),
            castShadows: false);
    }

    private static void JetpackPickup(SceneObject root, string name, JetpackSpec j, Color accent)
    {
        var pickup = root.CreateChild(name);
        pickup.Transform.LocalPosition = new Vector3(j.X, j.Y, -ClimberTuning.WallGap);
        var trigger = pickup.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(JetpackTriggerSize);
        trigger.IsTrigger = true;
        pickup.AddComponent<Jetpack>().maxHight = j.To;

        // Big, warm and moving, so it reads at a glance as something to take: a rocket pack in the
        // rival-red of danger and speed, a glowing disc behind it that breathes, and a flame under it.
        var rim = Meshes.Glow("Jetpack Rim", Palette.Gold.WithAlpha(0.8f), 1f);
        var halo = Meshes.Glow("Jetpack Halo", Ui.Lighter(accent, 0.55f).WithAlpha(0.6f), 0.9f);
        for (int k = 0; k < 2; k++)
        {
            var disc = Meshes.Add(pickup, k == 0 ? "Rim" : "Halo", PrimitiveType.Cylinder, k == 0 ? rim : halo, new Vector3(0f, 0f, 0.6f - k * 0.05f),
                k == 0 ? new Vector3(7.4f, 0.04f, 7.4f) : new Vector3(6.6f, 0.04f, 6.6f), MathUtil.FromEuler(90f, 0f, 0f), castShadows: false);
            var breathe = disc.SceneObject.AddComponent<Breathe>();
            breathe.period = 1.1f;
            breathe.amount = 0.18f;
        }

        var model = pickup.CreateChild("Model");
        model.Transform.LocalScale = new Vector3(2.6f);
        var bob = model.AddComponent<FloatingAnimation>();
        bob.yOffset = 0.8f;
        bob.duration = 0.9f;
        bob.yRotationSpeed = 90f;
        var tank = Meshes.Glow("Pickup Tank", Color.FromHex("#FF5A36"), 0.35f);
        var body = Meshes.Lit("Pickup Body", accent, 0.5f);
        var fin = Meshes.Glow("Pickup Fin", Palette.Gold, 0.3f);
        for (int side = -1; side <= 1; side += 2)
        {
            Meshes.Add(model, side < 0 ? "Tank L" : "Tank R", PrimitiveType.Capsule, tank, new Vector3(side * 0.75f, 0f, 0f), new Vector3(1f, 1.2f, 1f));
            Meshes.Add(model, side < 0 ? "Fin L" : "Fin R", PrimitiveType.Cube, fin, new Vector3(side * 1.35f, -0.9f, 0f), new Vector3(0.35f, 1f, 0.8f));
        }
        Meshes.Add(model, "Core", PrimitiveType.Cube, body, Vector3.Zero, new Vector3(1.2f, 1.6f, 1f));
        var flame = Meshes.Glow("Pickup Flame", Color.FromHex("#FFD25A"), 1f);
        var lick = Meshes.Add(model, "Flame", PrimitiveType.Sphere, flame, new Vector3(0f, -1.55f, 0f), new Vector3(0.9f, 1.3f, 0.9f), castShadows: false);
        var flicker = lick.SceneObject.AddComponent<Breathe>();
        flicker.period = 0.3f;
        flicker.amount = 0.3f;
        Effects.Shimmer(pickup, "Shimmer", accent);

        // A faint guide up to where the ride ends.
        var beam = Meshes.Glow("Jet Guide", accent.WithAlpha(0.32f), 0.6f);
        float len = j.To - j.Y;
        Meshes.Add(pickup, "Guide", PrimitiveType.Cube, beam, new Vector3(0f, len * 0.5f, 0.6f), new Vector3(0.35f, len, 0.05f), castShadows: false);
        Meshes.Add(pickup, "Target", PrimitiveType.Cylinder, beam, new Vector3(0f, len, 0.6f), new Vector3(2.5f, 0.08f, 2.5f),
            MathUtil.FromEuler(90f, 0f, 0f), castShadows: false);
    }

    private static void StarPickup(SceneObject root, string name, StarSpec s)
    {
        var star = root.CreateChild(name);
        star.Transform.LocalPosition = new Vector3(s.X, s.Y, -ClimberTuning.WallGap);
        var trigger = star.AddComponent<SphereCollider>();
        trigger.Radius = 1.9f;
        trigger.IsTrigger = true;
        star.AddComponent<Star>();
        // Child 0 and 2 are the visible parts, child 1 the burst.
        // Large, bright and breathing, so a star reads as a prize at a glance from across the wall.
        var gold = Meshes.Glow("Star Gold", Palette.Gold, 0.6f);
        Meshes.AddMesh(star, "Star Body", Meshes.Star, gold, Vector3.Zero, new Vector3(StarSize, StarSize, StarSize)).SceneObject
            .AddComponent<FloatingAnimation>().yOffset = 0.5f;
        Effects.StarBurst(star, "Burst");
        var halo = Meshes.Glow("Star Halo", new Color(1f, 0.92f, 0.45f, 0.4f), 1f);
        var glow = Meshes.Add(star, "Halo", PrimitiveType.Sphere, halo, new Vector3(0f, 0f, 0.3f), new Vector3(StarSize * 1.25f, StarSize * 1.25f, 0.4f),
            castShadows: false);
        var pulse = glow.SceneObject.AddComponent<Breathe>();
        pulse.period = 1.2f;
        pulse.amount = 0.3f;
    }

    private static void Finish(SceneObject root, float end, Color accent)
    {
        var finish = root.CreateChild(SceneNames.End);
        finish.Transform.LocalPosition = new Vector3(0f, end, 0f);
        var checker = Meshes.Lit("Finish Band", Color.White, 0.2f, GameArt.FinishChecker, new Vector2(WallWidth / 3f, 1f));
        Meshes.Add(finish, "Band", PrimitiveType.Cube, checker, new Vector3(0f, 0f, -0.08f), new Vector3(WallWidth, 3f, 0.12f), castShadows: false);
        var pole = Meshes.Lit("Flag Pole", Color.FromHex("#F4F6FA"), 0.8f);
        var cloth = Meshes.Glow("Flag", accent, 0.3f);
        for (int side = -1; side <= 1; side += 2)
        {
            float x = side * (WallWidth * 0.5f + 1.5f);
            Meshes.Add(finish, side < 0 ? "Pole L" : "Pole R", PrimitiveType.Cylinder, pole, new Vector3(x, 4f, -1f), new Vector3(0.35f, 6f, 0.35f));
            Meshes.Add(finish, side < 0 ? "Flag L" : "Flag R", PrimitiveType.Cube, cloth, new Vector3(x - side * 2.2f, 8.6f, -1f),
                new Vector3(4.2f, 2.6f, 0.12f));
        }
    }
}
