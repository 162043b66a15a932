namespace Brisvane.Engine;

/// <summary>Limits of a ball-socket joint, degrees: the swing cone and the twist either way about the axis.</summary>
public readonly record struct JointLimit(float Swing, float Twist);
