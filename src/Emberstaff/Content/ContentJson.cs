using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using System.Text.Json.Serialization;

// the generator's own error messages format without a culture; they are not ours to change
[assembly: SuppressMessage("ApiDesign", "RS0030", Scope = "member", Target = "~M:Emberstaff.Content.ContentJson.ExpandConverter(System.Type,System.Text.Json.Serialization.JsonConverter,System.Text.Json.JsonSerializerOptions,System.Boolean)~System.Text.Json.Serialization.JsonConverter", Justification = "generated")]

namespace Emberstaff.Content;

/// <summary>
/// The content files' readers, generated at build time: reading them needs no reflection and no code made at run
/// time, so the first scene opens without waiting on the JIT.
/// </summary>
[JsonSourceGenerationOptions(PropertyNameCaseInsensitive = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(MaximaData))]
[JsonSerializable(typeof(MapData))]
[JsonSerializable(typeof(GamesData))]
[JsonSerializable(typeof(PoolListData))]
[JsonSerializable(typeof(EnemyListData))]
[JsonSerializable(typeof(BossListData))]
[JsonSerializable(typeof(StaffAtlasData))]
[JsonSerializable(typeof(ArtifactDeckData))]
[JsonSerializable(typeof(SkinListData))]
internal sealed partial class ContentJson : JsonSerializerContext;
