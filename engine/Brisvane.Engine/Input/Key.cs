namespace Brisvane.Engine;

/// <summary>
/// A key or pad button, as an open code: keyboard keys use the window library's key codes
/// (printable keys are their upper-case ASCII code, so <c>new Key('M')</c> is M), pad buttons
/// come after them (<see cref="Pad"/>). The engine gives no key a meaning; a game binds the keys
/// it reads to its own actions.
/// </summary>
public readonly record struct Key(int Code)
{
    /// <summary>Codes run from 0 to this; a code outside the range is no key and is never reported held.</summary>
    public const int MaxCode = 1023;

    /// <summary>The first pad button's code.</summary>
    public const int PadBase = 768;

    public bool IsValid => (uint)Code <= MaxCode;

    /// <summary>The first pad's button (the window library's button number, 1 to 17).</summary>
    public static Key Pad(int button) => new(PadBase + button);

    public static Key Space => new(32);
    public static Key M => new('M');
    public static Key Escape => new(256);
    public static Key Enter => new(257);
    public static Key Tab => new(258);
    public static Key Backspace => new(259);
    public static Key Right => new(262);
    public static Key Left => new(263);
    public static Key Down => new(264);
    public static Key Up => new(265);
    public static Key F11 => new(300);
    public static Key KeypadEnter => new(335);
    public static Key LeftShift => new(340);
    public static Key LeftAlt => new(342);
    public static Key RightAlt => new(346);

    /// <summary>The pad's face buttons by where they sit, its start button and its cross.</summary>
    public static Key PadFaceDown => Pad(7);
    public static Key PadFaceRight => Pad(6);
    public static Key PadFaceLeft => Pad(8);
    public static Key PadFaceUp => Pad(5);
    public static Key PadStart => Pad(15);
    public static Key PadSelect => Pad(13);
    public static Key PadUp => Pad(1);
    public static Key PadRight => Pad(2);
    public static Key PadDown => Pad(3);
    public static Key PadLeft => Pad(4);

    public override string ToString() => Code switch
    {
        32 => "Space",
        >= 33 and <= 126 => ((char)Code).ToString(),
        256 => "Escape",
        257 => "Enter",
        >= PadBase and <= MaxCode => $"Pad{Code - PadBase}",
        _ => $"Key{Code}",
    };
}
