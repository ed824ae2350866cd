namespace Emblema.RankedServer.Protocol;

/// <summary>
/// The server's judgement of one answer: right or wrong (late counts as wrong), the correct name, and either the
/// next logo or, after the last, the round's result.
/// </summary>
public sealed record AnswerJudged(int Position, bool Correct, bool Late, string Answer, RoundLogo? Next, RoundResult? Result);
