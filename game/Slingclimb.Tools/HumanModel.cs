namespace Slingclimb.Tools;

/// <summary>
/// How a person plays, in the three delays that decide a race: how long it takes to react to what
/// the screen shows, how long after letting go of a pull the grab tap comes, and how long the
/// player thinks before starting each pull.
/// </summary>
public sealed record HumanModel(string Name, float Reaction, float GrabDelay, float Think)
{
    /// <summary>A sharp player: 0.25 s reaction, grabs 0.8 s after releasing, 0.3 s before each pull.</summary>
    public static readonly HumanModel Quick = new("quick", 0.25f, 0.8f, 0.3f);

    /// <summary>An everyday player: 0.35 s reaction, grabs 1 s after releasing, 0.8 s before each pull.</summary>
    public static readonly HumanModel Casual = new("casual", 0.35f, 1.0f, 0.8f);

    /// <summary>A player who takes it slowly: as casual, but 2 s before each pull.</summary>
    public static readonly HumanModel Dawdling = new("dawdling", 0.35f, 1.0f, 2.0f);

    public static readonly IReadOnlyList<HumanModel> Players = new[] { Quick, Casual, Dawdling };

    public static HumanModel? Named(string name) =>
        Players.FirstOrDefault(p => string.Equals(p.Name, name, StringComparison.OrdinalIgnoreCase));
}
