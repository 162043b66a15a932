using Brisvane.Framework;

/// <summary>The concrete camera controller of the game scene.</summary>
public class MainCameraController : CameraController
{
}
