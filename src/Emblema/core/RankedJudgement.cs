namespace Emblema.Core;

/// <summary>The server's word on one answer: right or wrong (late is wrong), the correct name, then the next logo or the result.</summary>
public sealed record RankedJudgement(bool Correct, bool Late, string Answer, RankedLogo? Next, RankedResult? Result);
