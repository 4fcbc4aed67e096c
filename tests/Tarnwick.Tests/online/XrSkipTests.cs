/*
 * Checks when a start goes without XR: a server or test client skips it even on a headset, and
 * otherwise the model name decides, in any letter case, with an empty or null name counting as no
 * headset.
 */
using Tarnwick.Game;

namespace Tarnwick.Tests.Online;

public class XrSkipTests
{
    [Theory]
    [InlineData(false, false, "Oculus Quest 3", false)]
    [InlineData(false, false, "meta quest pro", false)]
    [InlineData(false, false, "OCULUS", false)]
    [InlineData(true, false, "Quest 3", true)]
    [InlineData(false, true, "Quest 3", true)]
    [InlineData(false, false, "Pixel 8", true)]
    [InlineData(false, false, "", true)]
    [InlineData(false, false, null, true)]
    public void Only_a_headset_that_is_neither_server_nor_test_client_keeps_XR(bool server, bool testClient, string? model, bool skip) =>
        Assert.Equal(skip, ServerStartup.ShouldSkipXR(server, testClient, model));
}
