using System.Globalization;
using Rodovia.Platform.Input;

namespace Rodovia.Shell;

/// <summary>Keys and gamepad buttons as the player reads them: named keys from the language tables, letters as they are.</summary>
public static class KeyNames
{
    public static string Of(Key key)
    {
        if (key == Key.None) return Texts.Get("key.None");
        if (key is >= Key.A and <= Key.Z or >= Key.F1 and <= Key.F12) return key.ToString();
        if (key is >= Key.Digit0 and <= Key.Digit9) return ((int)(key - Key.Digit0)).ToString(CultureInfo.InvariantCulture);
        return Texts.Get("key." + key);
    }

    /// <summary>An action's keys: "Up / W", or the one key.</summary>
    public static string Of(ActionBinding b) => b.AltKey == Key.None ? Of(b.Key) : Of(b.Key) + " / " + Of(b.AltKey);

    public static string Of(PadButton button) => Texts.Get("pad." + button);
}
