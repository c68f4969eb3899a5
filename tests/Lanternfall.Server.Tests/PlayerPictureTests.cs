using System.Net;
using Lanternfall.Server.Tests.Infrastructure;

namespace Lanternfall.Server.Tests;

public abstract class PlayerPictureTests<TServer>(TServer server) : ServerTests<TServer>(server) where TServer : ServerFixture
{
    // a picture address, whether it is kept
    public static TheoryData<string, bool> Addresses => new()
    {
        { "https://images.example.com/players/7.png", true },
        { "https://cdn.example.org/a.png?size=96&sig=abc", true },
        { "https://93.184.216.34/p.png", true },
        { "", true }, // no picture
        { "http://images.example.com/players/7.png", false },
        { "https://localhost/p.png", false },
        { "https://printer.local/p.png", false },
        { "https://intranet/p.png", false },
        { "https://127.0.0.1/p.png", false },
        { "https://10.0.0.7/p.png", false },
        { "https://172.20.1.1/p.png", false },
        { "https://192.168.1.1/p.png", false },
        { "https://169.254.169.254/latest/meta-data", false },
        { "https://100.64.0.1/p.png", false },
        { "https://0.0.0.0/p.png", false },
        { "https://[::1]/p.png", false },
        { "https://[fe80::1]/p.png", false },
        { "https://[fd00::1]/p.png", false },
        { "https://[::ffff:10.0.0.1]/p.png", false },
        { "https://2130706433/p.png", false }, // 127.0.0.1 written as one number
        { "https://user:pass@images.example.com/p.png", false },
        { "https://images.example.com:8443/p.png", false },
        { "file:///etc/passwd", false },
        { "javascript:alert(1)", false },
        { "/relative/p.png", false },
        { "https://images.example.com/" + new string('a', 1100), false },
    };

    [SkippableTheory]
    [MemberData(nameof(Addresses))]
    public async Task Only_https_pictures_on_public_hosts_are_kept(string address, bool kept)
    {
        var p = await Server.NewPlayerAsync();
        _ = (await Server.AuthAsync("updateProfile", new { photoUrl = "https://images.example.com/before.png" }, p.IdToken)).Root;
        var reply = await Server.AuthAsync("updateProfile", new { photoUrl = address }, p.IdToken);
        var stored = (await Server.CallAsync(p, "getUserProfile")).Result.GetProperty("photoURL").GetString();
        if (kept)
        {
            Assert.Equal(HttpStatusCode.OK, reply.Status);
            Assert.Equal(address, stored);
        }
        else
        {
            reply.ShouldFail(HttpStatusCode.BadRequest, "INVALID_ARGUMENT", "INVALID_PHOTO_URL");
            Assert.Equal("https://images.example.com/before.png", stored);
        }
    }
}

public sealed class PlayerPictureTestsOnSqlite(SqliteServer server) : PlayerPictureTests<SqliteServer>(server);
public sealed class PlayerPictureTestsOnPostgres(PostgresServer server) : PlayerPictureTests<PostgresServer>(server);

/// <summary>A studio that serves its own avatars from its embedded address.</summary>
public sealed class AvatarServer : SqliteServer
{
    protected override IDictionary<string, string?> ExtraSettings => new Dictionary<string, string?> { ["Game:AvatarBaseUrl"] = "http://127.0.0.1:5080/avatars/" };
}

public sealed class OwnAvatarTests(AvatarServer server) : ServerTests<AvatarServer>(server)
{
    [SkippableFact]
    public async Task The_servers_own_avatars_are_kept_and_nothing_else_on_its_host()
    {
        var p = await Server.NewPlayerAsync();
        Assert.Equal(HttpStatusCode.OK, (await Server.AuthAsync("updateProfile", new { photoUrl = "http://127.0.0.1:5080/avatars/2.png" }, p.IdToken)).Status);
        (await Server.AuthAsync("updateProfile", new { photoUrl = "http://127.0.0.1:5080/avatars/../admin" }, p.IdToken)).ShouldFail(HttpStatusCode.BadRequest, "INVALID_ARGUMENT");
        (await Server.AuthAsync("updateProfile", new { photoUrl = "http://127.0.0.1:5080/v1/functions/addCoins" }, p.IdToken)).ShouldFail(HttpStatusCode.BadRequest, "INVALID_ARGUMENT");
    }
}
