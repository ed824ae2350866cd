namespace Emblema.RankedServer.Protocol;

/// <summary>The body of an answer: which logo of the round (from 0) and the text as typed, fixed characters included.</summary>
public sealed record AnswerRequest(int? Position, string? Text);
