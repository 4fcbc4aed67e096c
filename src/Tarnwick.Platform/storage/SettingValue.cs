using System.Globalization;

namespace Tarnwick.Platform;

/// <summary>One stored setting: a string, a 32-bit int, a float, or a value of another kind kept as its raw JSON.</summary>
internal readonly record struct SettingValue(SettingValue.Kind Type, string Text, int Integer, float Real)
{
    /// <summary>What a stored setting holds.</summary>
    public enum Kind
    {
        String,
        Int,
        Float,

        /// <summary>Something this version does not read (another tool's entry); written back unchanged.</summary>
        Raw,
    }

    public static SettingValue OfString(string text) => new(Kind.String, text, 0, 0);
    public static SettingValue OfInt(int value) => new(Kind.Int, "", value, 0);
    public static SettingValue OfFloat(float value) => new(Kind.Float, "", 0, value);
    public static SettingValue OfRaw(string json) => new(Kind.Raw, json, 0, 0);

    /// <summary>
    /// A float as JSON text that reads back to the same bits. It always carries a point or an exponent, which is
    /// how a reader tells it from an int.
    /// </summary>
    public static string FloatText(float value)
    {
        string text = value.ToString("R", CultureInfo.InvariantCulture);
        return text.AsSpan().IndexOfAny('.', 'E', 'e') < 0 ? text + ".0" : text;
    }

    /// <summary>A JSON number as an int or a float, by the rule <see cref="FloatText"/> writes; anything else is raw.</summary>
    public static SettingValue FromNumber(string json)
    {
        bool looksLikeFloat = json.AsSpan().IndexOfAny('.', 'E', 'e') >= 0;
        if (!looksLikeFloat && int.TryParse(json, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int integer))
            return OfInt(integer);
        if (looksLikeFloat && float.TryParse(json, NumberStyles.Float, CultureInfo.InvariantCulture, out float real)
            && float.IsFinite(real))
            return OfFloat(real);
        return OfRaw(json);
    }
}
