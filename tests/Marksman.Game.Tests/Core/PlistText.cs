namespace Marksman.Game.Tests.Core;

/// <summary>Small property-list documents for the format tests.</summary>
internal static class PlistText
{
    public const string Head =
        "<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n" +
        "<!DOCTYPE plist PUBLIC \"-//Apple//DTD PLIST 1.0//EN\" \"http://www.apple.com/DTDs/PropertyList-1.0.dtd\">\n";

    /// <summary>A version 1.0 document whose root dictionary holds <paramref name="body"/>.</summary>
    public static string Doc(string body) => Head + "<plist version=\"1.0\"><dict>" + body + "</dict></plist>";
}
