/*
 * Checks the guess whether OpenGL will run on the CPU, from two environment variables and a list
 * of device paths, both passed in so that the machine's own setup has no effect.
 */
using Ludo.Engine.Desktop.Window;

namespace Ludo.Engine.Desktop.Tests;

public class SoftwareRenderingTests
{
    /// <summary>
    /// Without variables, a card or render node means hardware, while an empty list or by-path
    /// alone means software. With a card present, "1" or "llvmpipe" still forces software; "0" and
    /// "iris" do not.
    /// </summary>
    [Theory]
    [InlineData(null, null, new[] { "/dev/dri/card0", "/dev/dri/renderD128" }, false)]
    [InlineData(null, null, new[] { "/dev/dri/renderD128" }, false)]
    [InlineData(null, null, new string[0], true)]
    [InlineData(null, null, new[] { "/dev/dri/by-path" }, true)]
    [InlineData("1", null, new[] { "/dev/dri/card0" }, true)]
    [InlineData("0", null, new[] { "/dev/dri/card0" }, false)]
    [InlineData(null, "llvmpipe", new[] { "/dev/dri/card0" }, true)]
    [InlineData(null, "iris", new[] { "/dev/dri/card0" }, false)]
    public void Software_rendering_is_expected_from_mesas_switches_and_the_gpu_devices(string? alwaysSoftware, string? gallium, string[] devices, bool expected)
    {
        string? Variable(string name) => name switch
        {
            "LIBGL_ALWAYS_SOFTWARE" => alwaysSoftware,
            "GALLIUM_DRIVER" => gallium,
            _ => null,
        };
        Assert.Equal(expected, SoftwareRendering.Expected(Variable, devices));
    }
}
