namespace Slingclimb.Tools;

/// <summary>
/// How a player plays, in the three delays that decide a race: how long it takes to react to what
/// the screen shows, how long after letting go of a pull the grab tap comes, and how long the
/// player thinks before starting each pull. The three bots keep those fixed (a tenth either way)
/// and pull with a full, quick drag; a person (<see cref="Person"/>) draws every figure afresh
/// from a span, drags a window's pixels and now and then taps too early or too late.
/// </summary>
public sealed record HumanModel(string Name, float Reaction, float GrabDelay, float Think)
{
    /// <summary>A person's spans; null for the bots.</summary>
    public PersonTimings? Person { get; init; }

    /// <summary>A sharp player: 0.25 s reaction, grabs 0.8 s after releasing, 0.3 s before each pull.</summary>
    public static readonly HumanModel Quick = new("quick", 0.25f, 0.8f, 0.3f);

    /// <summary>An everyday player: 0.35 s reaction, grabs 1 s after releasing, 0.8 s before each pull.</summary>
    public static readonly HumanModel Casual = new("casual", 0.35f, 1.0f, 0.8f);

    /// <summary>A player who takes it slowly: as casual, but 2 s before each pull.</summary>
    public static readonly HumanModel Dawdling = new("dawdling", 0.35f, 1.0f, 2.0f);

    /// <summary>Someone playing for the first time (<see cref="PersonTimings.FirstTime"/>); the fixed figures are the spans' middles.</summary>
    public static readonly HumanModel FirstTime = OfPerson("first-time", PersonTimings.FirstTime);

    /// <summary>Someone who has played a while (<see cref="PersonTimings.Practised"/>).</summary>
    public static readonly HumanModel Practised = OfPerson("practised", PersonTimings.Practised);

    /// <summary>The people first, then the bots: the win-rate table's columns.</summary>
    public static readonly IReadOnlyList<HumanModel> Players = new[] { FirstTime, Practised, Quick, Casual, Dawdling };

    public static HumanModel? Named(string name) =>
        Players.FirstOrDefault(p => string.Equals(p.Name, name, StringComparison.OrdinalIgnoreCase));

    /// <summary>The same player, idling this much longer before each pull.</summary>
    public HumanModel ThinkingLonger(float seconds) => seconds == 0f
        ? this
        : this with { Think = Think + seconds, Person = Person is { } p ? p with { Think = p.Think.Plus(seconds) } : null };

    private static HumanModel OfPerson(string name, PersonTimings p) =>
        new(name, p.Reaction.Middle, p.GrabDelay.Middle, p.Think.Middle) { Person = p };
}
