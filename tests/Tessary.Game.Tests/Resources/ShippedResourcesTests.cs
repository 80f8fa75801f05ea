/*
 * Loads the mixer through the resource loader on a headless host and checks that each channel name
 * matches exactly one group directly under Master, and that a room parameter is readable.
 */
using Tessary.Engine;

namespace Tessary.ResourcesTests;

public sealed class ShippedResourcesTests
{
    [Fact]
    public void TheMixerShipsBesideTheTestsWithAGroupPerChannel()
    {
        using var host = new HeadlessHost();
        var mixer = Resources.Load<AudioMixer>("Mixer");
        Assert.NotNull(mixer);
        foreach (var channel in new[] { "Music", "AmbInGame", "AmbMenu", "SndFx" })
            Assert.Equal("Master/" + channel, Assert.Single(mixer.FindMatchingGroups(channel)).Path);
        Assert.True(mixer.GetFloat("ambInGameRoom", out _));
    }
}
