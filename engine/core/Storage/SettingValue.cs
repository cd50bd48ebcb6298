namespace Engine.Storage;

internal enum SettingKind
{
    Int,
    Float,
    String,
}

internal static class SettingKindNames
{
    public static string Name(this SettingKind kind) => kind switch
    {
        SettingKind.Int => "an int",
        SettingKind.Float => "a float",
        _ => "a string",
    };
}

/// <summary>One typed entry of the settings store.</summary>
internal readonly struct SettingValue
{
    private readonly int _int;
    private readonly float _float;
    private readonly string? _string;

    private SettingValue(SettingKind kind, int intValue, float floatValue, string? stringValue, bool loaded = false)
    {
        Kind = kind;
        _int = intValue;
        _float = floatValue;
        _string = stringValue;
        Loaded = loaded;
    }

    public SettingKind Kind { get; }

    /// <summary>Read from the file, not set since: a read of another type then points at damage.</summary>
    public bool Loaded { get; }

    public SettingValue AsLoaded() => new(Kind, _int, _float, _string, loaded: true);

    public int Int => _int;

    public float Float => _float;

    /// <summary>
    /// Null for the numeric kinds, so reading it there gives an empty string, not null.
    /// </summary>
    public string String => _string ?? "";

    /// <summary>
    /// The argument's static type picks the kind: Of(1) stores an Int, Of(1f) a Float.
    /// </summary>
    public static SettingValue Of(int value) => new(SettingKind.Int, value, 0f, null);

    public static SettingValue Of(float value) => new(SettingKind.Float, 0, value, null);

    public static SettingValue Of(string value) => new(SettingKind.String, 0, 0f, value);

    /// <summary>Same kind and same value; floats compare by bits so NaN equals itself and -0 differs from 0.</summary>
    public bool SameAs(SettingValue other) => Kind == other.Kind && Kind switch
    {
        SettingKind.Int => _int == other._int,
        SettingKind.Float => BitConverter.SingleToInt32Bits(_float) == BitConverter.SingleToInt32Bits(other._float),
        _ => string.Equals(_string, other._string, StringComparison.Ordinal),
    };
}
