namespace Slingclimb;

/// <summary>
/// The names by which the game's objects find one another (and tools and tests find them): the
/// builders name the objects with these, the behaviours look them up by them.
/// </summary>
public static class SceneNames
{
    /// <summary>The template holding both climbers, and its copy in the scene during an attempt.</summary>
    public const string Characters = "Game Characters";
    public const string CharactersCopy = Characters + "(Clone)";

    /// <summary>The player's climber (it carries <see cref="Player"/>; its hips are child 0).</summary>
    public const string PlayerMesh = "PlayerMesh";

    /// <summary>The rival (it carries <see cref="Nemesis"/>).</summary>
    public const string Nemesis = "Nemesis";

    /// <summary>The rival's progress bar in the HUD.</summary>
    public const string RivalBar = "LevelProgression Nemesis";

    /// <summary>The point the camera follows.</summary>
    public const string CamFollow = "CamFollow";

    /// <summary>Anchors over the climbers' heads for their name tags.</summary>
    public const string Pseudo = "Pseudo";
    public const string PlayerTag = "PlayerTag";

    /// <summary>A level's finish marker.</summary>
    public const string End = "End";

    /// <summary>The object carrying the slingshot (<see cref="Force"/>).</summary>
    public const string Slingshot = "Slingshot";

    /// <summary>Parts of the limb names a hold catches (the ragdoll's lower arms and legs).</summary>
    public const string RightArm = "RightArm";
    public const string LeftArm = "LeftArm";
    public const string LeftLeg = "LeftLeg";
    public const string RightLeg = "RightLeg";
}
