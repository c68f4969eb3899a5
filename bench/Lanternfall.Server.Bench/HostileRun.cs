/*
 * Starts a real server on a throwaway data folder, signs up one account, then sends generated
 * requests one after another and tallies the status codes. The main loop picks path, verb, content
 * type and authorization at random, while Body and Text build the payload from the fixed tables of
 * keys and text pieces. All draws come from one seeded generator, so their order decides what each
 * request looks like. The server must be started before its address can be read, and the account
 * must exist before the loop, which reuses its token.
 */
using System.Text;
using Lanternfall.Server.Functions;
using Lanternfall.Server.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Lanternfall.Server.Bench;

/// <summary>
/// --hostile N: N requests of random shape against a real server (SQLite, production settings): every callable and
/// auth endpoint, texts full of lone surrogates, NUL, controls and format characters, broken JSON, wrong content types
/// and verbs. Prints how many got each status; any 5xx is a fault to fix.
/// </summary>
internal static class HostileRun
{
    private static readonly string[] Pieces =
    [
        "\\ud800", "\\udfff", "\\u0000", "\\u0007", "\\u001b", "\\u0085", "\\u202e", "\\u200b", "\\ufeff", "\\u2066", "a", "@example.test",
        "\\\"", "\\\\", "😀", "ｗｉｄｅ", "https://", "127.0.0.1", "%00", "'; DROP TABLE users; --", "\\n", "{", "]",
    ];

    private static readonly string[] Keys =
    [
        "email", "password", "displayName", "photoUrl", "refreshToken", "providerId", "idToken", "amount", "reason", "highscore",
        "facebookAccessToken", "tournamentId", "hostedGameId", "players", "userId", "users", "fcmToken",
    ];

    /// <summary>
    /// An empty entry means the request goes out without a Content-Type header.
    /// </summary>
    private static readonly string[] ContentTypes =
        ["application/json", "application/json; charset=utf-8", "text/plain", "application/x-www-form-urlencoded", "", "application/problem+json"];

    public static async Task RunAsync(int count)
    {
        var folder = Path.Combine(Path.GetTempPath(), "lanternfall-bench", Guid.NewGuid().ToString("N"));
        await using var server = await LanternfallServer.CreateAsync(["--urls", "http://127.0.0.1:0", "--environment", "Production"], new ServerSetup
        {
            Settings =
            {
                ["Storage:DataFolder"] = folder,
                ["Auth:SigningKey"] = Convert.ToBase64String(System.Security.Cryptography.RandomNumberGenerator.GetBytes(48)),
                ["Auth:PasswordIterations"] = "1000",
                ["Auth:SignInAttemptsPerClientPerMinute"] = "1000000",
                ["Auth:SignInAttemptsPerAddressPerMinute"] = "1000000",
            },
        });
        await server.StartAsync();
        // Port 0 lets the system choose a free port, so the real address is known only after
        // StartAsync.
        var address = new Uri(server.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First());
        using var http = new HttpClient { BaseAddress = address };
        var signUp = await http.PostAsync("/v1/auth/signUp", new StringContent("{\"email\":\"hostile@example.test\",\"password\":\"long password\"}", Encoding.UTF8, "application/json"));
        var token = System.Text.Json.JsonDocument.Parse(await signUp.Content.ReadAsStringAsync()).RootElement.GetProperty("idToken").GetString();
        // Callable names come from the registry, so one registered there is covered without a
        // change here.
        string[] paths = [.. FunctionRegistry.CreateDefault().Names.Select(n => $"/v1/functions/{n}"),
            "/v1/auth/signUp", "/v1/auth/signIn", "/v1/auth/signInWithIdp", "/v1/auth/refresh", "/v1/auth/signOut", "/v1/auth/updateProfile",
            "/GamesTest/UpdateEntry.php", "/healthz", "/v1/nothing"];
        // The fixed seed repeats the same draws on each run. Adding, removing or reordering a draw
        // changes the requests that follow it.
        var random = new Random(7);
        var statuses = new SortedDictionary<int, int>();
        var faults = new List<string>();
        for (var i = 0; i < count; i++)
        {
            var path = paths[random.Next(paths.Length)];
            var body = Body(random, path.StartsWith("/v1/functions/", StringComparison.Ordinal));
            // One request in ten is a GET; of the rest one in twenty is a PUT, so about 4.5% PUT
            // and 85.5% POST.
            using var request = new HttpRequestMessage(random.Next(10) == 0 ? HttpMethod.Get : random.Next(20) == 0 ? HttpMethod.Put : HttpMethod.Post, path);
            if (request.Method != HttpMethod.Get)
            {
                // ByteArrayContent sets no content type of its own, which leaves the header
                // entirely to the draw below.
                request.Content = new ByteArrayContent(Encoding.UTF8.GetBytes(body));
                var type = ContentTypes[random.Next(ContentTypes.Length)];
                if (type.Length > 0)
                    request.Content.Headers.TryAddWithoutValidation("Content-Type", type);
            }
            // A third of the requests carry no token, 2/15 a forged one and 8/15 the real one.
            if (random.Next(3) > 0)
                request.Headers.TryAddWithoutValidation("Authorization", "Bearer " + (random.Next(5) == 0 ? "forged" : token));
            using var reply = await http.SendAsync(request);
            var status = (int)reply.StatusCode;
            statuses[status] = statuses.GetValueOrDefault(status) + 1;
            // Only the first ten faults keep their details, to bound the output; the tally above
            // still counts the others.
            if (status >= 500 && faults.Count < 10)
                faults.Add($"{request.Method} {path} {body} -> {status} {await reply.Content.ReadAsStringAsync()}");
        }
        Console.WriteLine($"{count} hostile requests: " + string.Join(", ", statuses.Select(s => $"{s.Value} x {s.Key}")));
        Console.WriteLine($"5xx: {statuses.Where(s => s.Key >= 500).Sum(s => s.Value)}");
        foreach (var fault in faults)
            Console.WriteLine("  " + fault);
        await server.StopAsync();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    private static string Body(Random random, bool callable)
    {
        // One body in eight is bare text without quotes or braces.
        if (random.Next(8) == 0)
            return Text(random); // not JSON at all
        var fields = new StringBuilder("{");
        // The loop runs down to and including 0, so a draw of 0 gives one field and a draw of 3
        // gives four. Keys are drawn independently and may repeat within one object.
        for (var f = random.Next(4); f >= 0; f--)
        {
            if (fields.Length > 1) fields.Append(',');
            var key = Keys[random.Next(Keys.Length)];
            // Draws 4 and 5 both fall to the last arm, so a third of the values are plain strings.
            fields.Append('"').Append(key).Append("\":").Append(random.Next(6) switch
            {
                0 => random.Next(-5, 2000).ToString(System.Globalization.CultureInfo.InvariantCulture),
                1 => "[\"" + Text(random) + "\",\"\",\"\"]",
                2 => "null",
                3 => "{}",
                _ => "\"" + Text(random) + "\"",
            });
        }
        fields.Append('}');
        // Callables get their fields inside a "data" envelope, the other endpoints get them at the
        // top level.
        return callable ? "{\"data\":" + fields + "}" : fields.ToString();
    }

    private static string Text(Random random)
    {
        var text = new StringBuilder();
        for (var p = random.Next(1, 6); p > 0; p--)
            text.Append(Pieces[random.Next(Pieces.Length)]);
        return text.ToString();
    }
}
