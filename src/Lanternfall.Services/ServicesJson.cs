using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Lanternfall.Services.Backend;
using Lanternfall.Services.Crash;
using Lanternfall.Services.Push;

namespace Lanternfall.Services;

// Serialisers written at build time: the published game has no reflection-based JSON. The options are those the
// files and requests had before, so every byte on disk and on the wire stays as it was.

/// <summary>Request bodies and the session file, compact.</summary>
[JsonSerializable(typeof(StoredSession.Saved))]
[JsonSerializable(typeof(Dictionary<string, string>))]
[JsonSerializable(typeof(TopicBody))]
[JsonSerializable(typeof(CrashReport))]
internal sealed partial class ServicesJson : JsonSerializerContext;

/// <summary>The files a person may open: settings and kept crash reports.</summary>
[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(CrashReport))]
[JsonSerializable(typeof(JsonObject))]
internal sealed partial class IndentedJson : JsonSerializerContext;
