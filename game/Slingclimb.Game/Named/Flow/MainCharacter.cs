using Brisvane.Framework;

/// <summary>The concrete character of the game scene.</summary>
public class MainCharacter : Character
{
}
