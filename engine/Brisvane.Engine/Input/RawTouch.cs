using System.Numerics;

namespace Brisvane.Engine;

/// <summary>What an input source reports of one finger that is down: its id and position (pixels, origin bottom-left).</summary>
public readonly record struct RawTouch(int Id, Vector2 Position, bool Canceled = false);
