namespace Brisvane.Analytics;

/// <summary>
/// The game's analytics manager: sends level starts and level ends to the publisher's analytics
/// kit (the kit the host installed in the world), with the level's index as its number, once the
/// player's answer allows it. The sending is the module's ready manager's.
/// </summary>
public class KelvaroGlimmetManager : KitAnalyticsManager
{
}
