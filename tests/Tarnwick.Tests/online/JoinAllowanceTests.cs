/*
 * Runs JoinAllowance on made-up times, so three minutes pass without waiting, and checks that the
 * addresses it remembers stay bounded while one busy address is held to its rate.
 */
using System.Net;
using Tarnwick.Game;

namespace Tarnwick.Tests.Online;

public class JoinAllowanceTests
{
    [Fact]
    public void Joins_from_ever_new_addresses_are_forgotten_once_whole_and_one_address_still_waits()
    {
        var allowance = new JoinAllowance(10, 1);
        var loop = IPAddress.Parse("192.0.2.1");
        int loopJoins = 0;
        // A thousand new addresses a second for three minutes, and one address trying every millisecond.
        for (int i = 0; i < 180_000; i++)
        {
            double now = i / 1000.0;
            Assert.True(allowance.Take(new IPAddress(BitConverter.GetBytes(0x0A000000 + i)), now));
            if (allowance.Take(loop, now)) loopJoins++;
            Assert.True(allowance.Remembered <= 4096 + 2000, allowance.Remembered + " addresses remembered at " + now + " s");
        }
        // Ten at once and one a second for 180 s make about 190.
        Assert.InRange(loopJoins, 180, 10 + 180 + 1);
    }
}
