/*
 * Pins down how a gamepad is sorted into a controller family. One theory feeds a layout and a
 * device description to GamepadFamilies.Detect and to the Gamepad constructor, which must agree.
 * The other starts from a product name alone, turns it into a layout and description with
 * FromProductName, and checks that the resulting Gamepad lands in the expected family.
 */
using Vespal.Engine.Input;

namespace Vespal.Engine.Tests.Input;

public class GamepadFamilyTests
{
    /// <summary>
    /// Columns are layout, product, manufacturer, interface name and expected family. A telling
    /// layout wins: "XInputController" stays Xbox even with a Sony manufacturer. With the plain
    /// "Gamepad" layout, the product, manufacturer or interface name can each decide alone, as the
    /// "XInput" row shows for the last. Letter case does not matter, and no match, including
    /// all-empty input, gives Generic.
    /// </summary>
    [Theory]
    [InlineData("DualShock4GamepadHID", "", "", "", GamepadFamily.PlayStation)]
    [InlineData("DualSenseGamepadHID", "", "", "", GamepadFamily.PlayStation)]
    [InlineData("XInputControllerWindows", "", "", "", GamepadFamily.Xbox)]
    [InlineData("xboxGamepad", "", "", "", GamepadFamily.Xbox)]
    [InlineData("XInputController", "Wireless Controller", "Sony Interactive Entertainment", "", GamepadFamily.Xbox)]
    [InlineData("Gamepad", "Wireless Controller", "Sony Interactive Entertainment", "HID", GamepadFamily.PlayStation)]
    [InlineData("Gamepad", "PLAYSTATION(R)3 Controller", "", "", GamepadFamily.PlayStation)]
    [InlineData("Gamepad", "Controller", "Microsoft", "", GamepadFamily.Xbox)]
    [InlineData("Gamepad", "", "", "XInput", GamepadFamily.Xbox)]
    [InlineData("Gamepad", "Pro Controller", "Nintendo Co., Ltd.", "HID", GamepadFamily.Nintendo)]
    [InlineData("Gamepad", "Switch Controller", "", "", GamepadFamily.Nintendo)]
    [InlineData("Gamepad", "Dual Action", "Logitech", "HID", GamepadFamily.Generic)]
    [InlineData("", "", "", "", GamepadFamily.Generic)]
    public void The_family_comes_from_the_layout_then_the_description(
        string layout, string product, string manufacturer, string interfaceName, GamepadFamily expected)
    {
        Assert.Equal(expected, GamepadFamilies.Detect(layout, new InputDeviceDescription(product, manufacturer, interfaceName)));
        // Repeats the check through the device, so Family cannot drift from what Detect returns.
        Assert.Equal(expected, new Gamepad(layout, new InputDeviceDescription(product, manufacturer, interfaceName)).Family);
    }

    /// <summary>
    /// Unrecognised and empty names fall back to the "Gamepad" layout and the Generic family, so a
    /// nameless pad still gets a usable layout.
    /// </summary>
    [Theory]
    [InlineData("Xbox 360 Controller", "XInputController", GamepadFamily.Xbox)]
    [InlineData("Xbox One Controller", "XInputController", GamepadFamily.Xbox)]
    [InlineData("PS4 Controller", "DualShockGamepad", GamepadFamily.PlayStation)]
    [InlineData("PS5 Controller", "DualSenseGamepad", GamepadFamily.PlayStation)]
    [InlineData("Sony DualSense Wireless Controller", "DualSenseGamepad", GamepadFamily.PlayStation)]
    [InlineData("Nintendo Switch Pro Controller", "SwitchProController", GamepadFamily.Nintendo)]
    [InlineData("Logitech Dual Action", "Gamepad", GamepadFamily.Generic)]
    [InlineData("", "Gamepad", GamepadFamily.Generic)]
    public void A_pad_known_by_its_product_name_gets_a_layout_and_a_family(string name, string layout, GamepadFamily family)
    {
        // The name and interface name must come through unchanged in the description, because
        // family detection may read them when the layout says nothing.
        var (gotLayout, description) = GamepadFamilies.FromProductName(name, "Raylib");
        Assert.Equal(layout, gotLayout);
        Assert.Equal(name, description.Product);
        Assert.Equal("Raylib", description.InterfaceName);
        Assert.Equal(family, new Gamepad(gotLayout, description).Family);
    }
}
