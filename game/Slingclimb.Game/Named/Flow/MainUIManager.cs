using Brisvane.Framework;

/// <summary>The concrete UI manager of the game scene.</summary>
public class MainUIManager : UIManager
{
}
