using System.Text.Json.Serialization;

namespace Emblema.RankedServer.Protocol;

/// <summary>The protocol's JSON, written by the source generator: camelCase names, unknown request members refused.</summary>
[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    DefaultIgnoreCondition = JsonIgnoreCondition.Never)]
[JsonSerializable(typeof(NewPlayer))]
[JsonSerializable(typeof(PlayerView))]
[JsonSerializable(typeof(RoundStarted))]
[JsonSerializable(typeof(AnswerJudged))]
[JsonSerializable(typeof(RoundResult))]
[JsonSerializable(typeof(Leaderboard))]
[JsonSerializable(typeof(AroundMe))]
[JsonSerializable(typeof(ErrorBody))]
[JsonSerializable(typeof(NameRequest))]
[JsonSerializable(typeof(AnswerRequest))]
public sealed partial class RankedJson : JsonSerializerContext;
