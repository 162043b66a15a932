using Brisvane.Framework;

/// <summary>The concrete player controller of the game scene.</summary>
public class MainPlayerController : PlayerController
{
}
