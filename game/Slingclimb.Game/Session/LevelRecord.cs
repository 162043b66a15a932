namespace Slingclimb.Session;

/// <summary>A level's best: the shortest winning time (seconds) and the most stars in one win.</summary>
public readonly record struct LevelRecord(float BestTime, int Stars);
