namespace Vantor.Engine.Net;

/// <summary>One name/value pair of a form-encoded request body.</summary>
public readonly record struct FormField(string Name, string Value);
