namespace Vantrel.Services.Serialization;

/// <summary>The names the platform's reference serializer writes for its own types.</summary>
internal static class NrbfNames
{
    /// <summary>The platform's core library as the reference serializer names it.</summary>
    public const string CoreLibrary = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";

    public const string ListPrefix = "System.Collections.Generic.List`1[[";

    public const string SingleListClass = ListPrefix + "System.Single, " + CoreLibrary + "]]";

    public const string Items = "_items";
    public const string Size = "_size";
    public const string Version = "_version";

    public static string ListClassOf(string elementClass, string? elementLibrary) =>
        ListPrefix + elementClass + ", " + (elementLibrary ?? CoreLibrary) + "]]";

    public static bool IsListClass(string className) => className.StartsWith(ListPrefix, StringComparison.Ordinal) && className.EndsWith("]]", StringComparison.Ordinal);

    /// <summary>The element class of a generic list's name ("System.Single" of List`1[[System.Single, mscorlib...]]).</summary>
    public static string ListElementClass(string listClass)
    {
        var inner = listClass.AsSpan(ListPrefix.Length, listClass.Length - ListPrefix.Length - 2);
        int comma = inner.IndexOf(',');
        return (comma < 0 ? inner : inner[..comma]).Trim().ToString();
    }
}
