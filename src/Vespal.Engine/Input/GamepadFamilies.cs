namespace Vespal.Engine.Input;

/// <summary>Tells a pad's family and layout from the texts a platform gives about it.</summary>
public static class GamepadFamilies
{
    /// <summary>
    /// The layout name decides first; then product, manufacturer and interface together.
    /// Texts that name no family give <see cref="GamepadFamily.Generic"/>.
    /// </summary>
    public static GamepadFamily Detect(string? layout, InputDeviceDescription? description)
    {
        layout ??= "";
        if (ContainsAny(layout, "DualShock", "DualSense")) return GamepadFamily.PlayStation;
        if (ContainsAny(layout, "XInput", "Xbox")) return GamepadFamily.Xbox;

        var d = description ?? new InputDeviceDescription();
        var text = $"{d.Product} {d.Manufacturer} {d.InterfaceName}";
        if (ContainsAny(text, "sony", "dualsense", "dualshock", "playstation")) return GamepadFamily.PlayStation;
        if (ContainsAny(text, "microsoft", "xbox", "xinput")) return GamepadFamily.Xbox;
        if (ContainsAny(text, "nintendo", "switch")) return GamepadFamily.Nintendo;
        return GamepadFamily.Generic;
    }

    /// <summary>
    /// A layout and description for a pad known only by its product name, as desktop pad
    /// databases report it ("Xbox 360 Controller", "PS4 Controller", "Nintendo Switch Pro Controller").
    /// </summary>
    public static (string Layout, InputDeviceDescription Description) FromProductName(string? productName, string interfaceName)
    {
        var name = productName?.Trim() ?? "";
        (string layout, string maker) = name switch
        {
            _ when ContainsAny(name, "PS5", "DualSense") => ("DualSenseGamepad", "Sony Interactive Entertainment"),
            _ when ContainsAny(name, "PS4", "PS3", "DualShock", "PlayStation", "Sony") => ("DualShockGamepad", "Sony Interactive Entertainment"),
            _ when ContainsAny(name, "Xbox", "X-Box", "XInput", "Microsoft") => ("XInputController", "Microsoft"),
            _ when ContainsAny(name, "Nintendo", "Switch", "Joy-Con") => ("SwitchProController", "Nintendo"),
            _ => ("Gamepad", ""),
        };
        return (layout, new InputDeviceDescription(name, maker, interfaceName));
    }

    static bool ContainsAny(string text, params ReadOnlySpan<string> words)
    {
        foreach (var w in words)
            if (text.Contains(w, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }
}
