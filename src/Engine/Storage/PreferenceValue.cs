namespace Nimbrel.Engine.Storage;

/// <summary>One stored value with its type, so an int never comes back as a float.</summary>
internal readonly struct PreferenceValue
{
    private PreferenceValue(PreferenceKind kind, int intValue, float floatValue, string? stringValue)
    {
        Kind = kind;
        Int = intValue;
        Float = floatValue;
        String = stringValue;
    }

    public PreferenceKind Kind { get; }

    public int Int { get; }

    public float Float { get; }

    public string? String { get; }

    public static PreferenceValue Of(int value) => new(PreferenceKind.Int, value, 0f, null);

    public static PreferenceValue Of(float value) => new(PreferenceKind.Float, 0, value, null);

    public static PreferenceValue Of(string value) => new(PreferenceKind.String, 0, 0f, value);
}
