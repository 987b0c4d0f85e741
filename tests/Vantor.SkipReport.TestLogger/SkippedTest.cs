namespace Vantor.SkipReport;

/// <summary>A test that was skipped: the file of its assembly and the reason it gave.</summary>
public sealed record SkippedTest(string Assembly, string? Reason);
