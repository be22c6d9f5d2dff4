namespace Engine.Content;

/// <summary>A template data file that cannot be built: the message says where and why.</summary>
public sealed class TemplateDataException(string message, Exception? inner = null) : Exception(message, inner);
