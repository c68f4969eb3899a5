/*
 * Checks how the daily deal's seed is derived from a day and a key. DailyDealSeeds.Resolve takes
 * an optional configured key and the signing key and gives an object whose SeedFor answers for a
 * day. The tests compare seeds for equality only, so they fix no particular seed value, and they
 * need no running server.
 */
using Lanternfall.Server.Functions;
using Lanternfall.Server.Hosting;
using Lanternfall.Server.Tests.Infrastructure;

namespace Lanternfall.Server.Tests.Daily;

public sealed class DailyDealSeedTests
{
    private static readonly byte[] Key = Convert.FromBase64String(ServerFixture.SigningKey);

    /// <summary>Pairs of neighbouring days, across a month's, a year's and a leap day's turn.</summary>
    public static TheoryData<DateOnly, DateOnly> NeighbouringDays => new()
    {
        { new DateOnly(2031, 3, 10), new DateOnly(2031, 3, 11) },
        { new DateOnly(2031, 1, 31), new DateOnly(2031, 2, 1) },
        { new DateOnly(2031, 12, 31), new DateOnly(2032, 1, 1) },
        { new DateOnly(2032, 2, 28), new DateOnly(2032, 2, 29) },
    };

    [Theory]
    [MemberData(nameof(NeighbouringDays))]
    public void A_day_has_one_seed_for_every_instance_and_the_next_day_another(DateOnly day, DateOnly next)
    {
        // Two server instances of one studio share the key and nothing else.
        var one = DailyDealSeeds.Resolve(null, Key);
        // The clone is a different array with equal bytes, so equal seeds must come from the key's
        // content and not from a shared object.
        var other = DailyDealSeeds.Resolve(null, (byte[])Key.Clone());

        Assert.Equal(one.SeedFor(day), other.SeedFor(day));
        Assert.NotEqual(one.SeedFor(day), one.SeedFor(next));
    }

    [Fact]
    public void The_seed_cannot_be_told_without_the_key()
    {
        var day = new DateOnly(2031, 3, 10);
        // Exactly 32 bytes, the shortest configured key that is accepted.
        var configured = Convert.ToBase64String(Enumerable.Range(0, 32).Select(i => (byte)(255 - i)).ToArray());

        var fromSigningKey = DailyDealSeeds.Resolve(null, Key).SeedFor(day);
        var fromSetting = DailyDealSeeds.Resolve(configured, Key).SeedFor(day);
        var otherStudio = DailyDealSeeds.Resolve(null, Enumerable.Range(0, 48).Select(i => (byte)i).ToArray()).SeedFor(day);

        Assert.NotEqual(fromSigningKey, fromSetting);
        Assert.NotEqual(fromSigningKey, otherStudio);
        // Nor is the key the signing key itself, used as it is.
        Assert.NotEqual(new DailyDealSeeds(Key).SeedFor(day), fromSigningKey);
    }

    /// <summary>
    /// The two rows fail at different stages: the first is not Base64, the second decodes but gives
    /// 16 bytes. The whole message is compared, so rewording it breaks this test.
    /// </summary>
    [Theory]
    [InlineData("not base64!", "Daily:SeedKey must be Base64 text.")]
    [InlineData("AAAAAAAAAAAAAAAAAAAAAA==", "Daily:SeedKey must hold at least 32 bytes, it holds 16.")]
    public void A_bad_seed_key_stops_the_start_with_its_name(string configured, string message)
    {
        var e = Assert.Throws<ServerConfigurationException>(() => DailyDealSeeds.Resolve(configured, Key));
        Assert.Equal(message, e.Message);
    }
}
