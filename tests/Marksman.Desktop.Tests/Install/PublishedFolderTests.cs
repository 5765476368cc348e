/*
 * Publishes the Linux, Windows and macOS builds with the dotnet command and inspects the results.
 * xUnit creates one PublishedBuilds for the test class and passes it to each test, so the slow
 * publishing happens once and a failed publish fails them all. The folders live in the fixture's
 * TempFolder until it is disposed, and the tests only read or run what is in them. Some tests
 * check the bytes and metadata of the files; another plays one script in the trimmed Linux build
 * and in the build beside the tests and compares the dumped state.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Text;
using System.Xml.Linq;

namespace Marksman.Desktop.Tests.Install;

/// <summary>Publishes the Windows and macOS builds once, as a player would get them.</summary>
public sealed class PublishedBuilds : IDisposable
{
    private readonly TempFolder _temp = new();

    public PublishedBuilds()
    {
        Linux = Publish("linux-x64", "linux-x64");
        Windows = Publish("win-x64", "win-x64");
        // The program is published into Contents/MacOS inside the bundle; going up two levels from
        // there gives the path of Marksman.app itself.
        MacApp = Path.GetFullPath(Path.Combine(Publish("osx-arm64", "osx-arm64/Marksman.app/Contents/MacOS"), "../.."));
    }

    public string Linux { get; }
    public string Windows { get; }
    public string MacApp { get; }

    public void Dispose() => _temp.Dispose();

    private string Publish(string profile, string under)
    {
        // The slash at the end marks the value as a folder for MSBuild, which commonly joins such
        // properties with file names as plain text.
        string folder = _temp.File(under) + "/";
        // ReadyToRun changes how fast the code starts, not what the folder is made of.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "publish", Path.Combine(Repository.Root, "src/Marksman.Desktop"), $"-p:PublishProfile={profile}",
                     $"-p:PublishDir={folder}", "-p:PublishReadyToRun=false", "-nologo", "-v:q" })
            start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Reading one pipe in the background while draining the other keeps the publish from
        // stalling when either fills up.
        var output = process.StandardOutput.ReadToEndAsync();
        string errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"publish {profile} failed\n{output.Result}\n{errors}");
        return folder;
    }
}

/// <summary>What a player unpacks: a Windows program without a console, a macOS app bundle.</summary>
public sealed class PublishedFolderTests(PublishedBuilds builds) : IClassFixture<PublishedBuilds>
{
    /// <summary>
    /// The value in a PE header for a program with windows; a console program has 3.
    /// </summary>
    private const ushort GuiSubsystem = 2;

    [Fact]
    public void The_windows_exe_is_a_gui_program_with_its_manifest_version_and_icon()
    {
        byte[] exe = File.ReadAllBytes(Path.Combine(builds.Windows, "Marksman.exe"));
        // The four bytes at 0x3C of a Windows executable hold the offset of its PE header.
        int pe = BinaryPrimitives.ReadInt32LittleEndian(exe.AsSpan(0x3C));
        Assert.Equal("PE\0\0"u8.ToArray(), exe[pe..(pe + 4)]);
        // The signature takes 4 bytes and the file header 20, which makes 24; the subsystem field
        // is 68 bytes into the optional header that follows.
        Assert.Equal(GuiSubsystem, BinaryPrimitives.ReadUInt16LittleEndian(exe.AsSpan(pe + 24 + 68)));

        // Latin-1 turns each byte into one character, so the embedded manifest can be searched as
        // text without decoding errors in the binary around it.
        string ascii = Encoding.Latin1.GetString(exe);
        Assert.Contains("<assemblyIdentity version=\"1.0.0.0\" name=\"Marksman\"", ascii);
        Assert.Contains(">PerMonitorV2</dpiAwareness>", ascii);
        Assert.Contains(">true</longPathAware>", ascii);

        string wide = Encoding.Unicode.GetString(exe);
        // Version resources store UTF-16 text, with a zero after the key and possibly more as
        // padding before the value, hence one or more zeros in the pattern.
        foreach (var (key, value) in new[] { ("ProductName", "Marksman"), ("CompanyName", "The Marksman developers"), ("LegalCopyright", "Copyright © 2027 The Marksman developers") })
            Assert.Matches($"{key}\0+{value}\0", wide);

        // An icon resource holds the .ico's images byte for byte; the first one will do.
        byte[] ico = File.ReadAllBytes(Path.Combine(Repository.Root, "src/Marksman.Desktop/Install/marksman.ico"));
        // An .ico file has a 6-byte header followed by its entries; within an entry the image size
        // is at byte 8 and the image offset at byte 12. For the first entry that means bytes 14
        // and 18.
        int size = BinaryPrimitives.ReadInt32LittleEndian(ico.AsSpan(6 + 8)), offset = BinaryPrimitives.ReadInt32LittleEndian(ico.AsSpan(6 + 12));
        Assert.True(exe.AsSpan().IndexOf(ico.AsSpan(offset, size)) >= 0, "the icon is not in the exe");
    }

    [Fact]
    public void The_mac_build_is_an_app_bundle_with_its_info_and_icon()
    {
        string contents = Path.Combine(builds.MacApp, "Contents");
        Assert.EndsWith("Marksman.app", builds.MacApp);
        var plist = XDocument.Load(Path.Combine(contents, "Info.plist")).Root!.Element("dict")!.Elements().ToList();
        // A plist dictionary lists each key followed by its value, so this finds the key's text
        // and takes the next element. A true value is an empty element, recognised by its name:
        // NSHighResolutionCapable followed by <true/> gives "true". An absent key gives null.
        string? Value(string key) => plist.SkipWhile(e => e.Value != key).Skip(1).FirstOrDefault() is { } v
            ? (v.Name == "true" ? "true" : v.Value) : null;

        Assert.Equal("Marksman", Value("CFBundleExecutable"));
        Assert.Equal("APPL", Value("CFBundlePackageType"));
        Assert.Matches(@"^[a-z]+(\.[a-z]+)+$", Value("CFBundleIdentifier"));
        Assert.Equal(GameVersion.Text, Value("CFBundleShortVersionString"));
        Assert.Matches(@"^\d+\.\d+", Value("LSMinimumSystemVersion"));
        Assert.Equal("true", Value("NSHighResolutionCapable"));

        byte[] icns = File.ReadAllBytes(Path.Combine(contents, "Resources", Value("CFBundleIconFile")!));
        Assert.Equal("icns"u8.ToArray(), icns[..4]);
        // After its four-letter mark an icns file states its total length in big-endian order, so
        // a truncated icon fails here.
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));

        string program = Path.Combine(contents, "MacOS", "Marksman");
        // This is the mark of a 64-bit Mach-O program.
        Assert.Equal(0xFEEDFACFu, BinaryPrimitives.ReadUInt32LittleEndian(File.ReadAllBytes(program)));
        // Unix file modes cannot be read on Windows, so the check is skipped there.
        if (!OperatingSystem.IsWindows())
            Assert.True(File.GetUnixFileMode(program).HasFlag(UnixFileMode.UserExecute), "the program is not executable");
    }

    [Fact]
    public void The_trimmed_build_plays_as_the_full_one()
    {
        using var temp = new TempFolder();
        string script = temp.File("play.txt");
        // DIR is a plain marker, replaced below with a folder for each build, so both play the
        // same steps but write their dumps apart.
        File.WriteAllText(script, """
            wait 3
            click Accept Button
            wait 14
            dump DIR/menu.json
            click Canvas/Main Menu/Choices/More/Options Button
            wait 1
            dump DIR/options.json
            load 1-standard-3
            wait 8
            dump DIR/mission.json
            load 1-driving-1
            wait 8
            dump DIR/driving.json
            quit
            """);
        foreach (var build in new[] { "full", "trimmed" })
        {
            Directory.CreateDirectory(temp.File(build));
            File.WriteAllText(temp.File(build + ".txt"), File.ReadAllText(script).Replace("DIR", temp.File(build)));
        }

        var full = GameProcess.Run(["--headless", "--data-dir", temp.File("full-data"), "--script", temp.File("full.txt")]);
        // Each build gets its own data folder, so progress saved by the first run cannot change
        // what the second one shows.
        var trimmed = RunPublished(Path.Combine(builds.Linux, "Marksman"), ["--headless", "--data-dir", temp.File("trimmed-data"), "--script", temp.File("trimmed.txt")]);

        Assert.True(full.ExitCode == 0, full.ToString());
        Assert.True(trimmed.ExitCode == 0, trimmed.ToString());
        foreach (var dump in new[] { "menu.json", "options.json", "mission.json", "driving.json" })
        {
            // Real time, and what the frames and the memory cost, are the figures that may differ
            // between two runs of the same frames.
            static string[] Lines(string file)
            {
                // Drops the three measured entries and compares the rest as indented lines, so a
                // failure points at the value that differs.
                var state = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(file))!.AsObject();
                foreach (var measured in new[] { "realTime", "frames", "memory" }) state.Remove(measured);
                return state.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true }).Split('\n');
            }
            Assert.Equal(Lines(Path.Combine(temp.File("full"), dump)), Lines(Path.Combine(temp.File("trimmed"), dump)));
        }
    }

    /// <summary>
    /// Starts the published executable directly, whereas GameProcess.Run starts Marksman.dll
    /// through the dotnet host.
    /// </summary>
    private static GameRun RunPublished(string program, string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        string errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        return new GameRun(process.ExitCode, output.Result, errors);
    }

    [Fact]
    public void Every_published_folder_ships_the_fonts_with_their_licence_and_no_debug_symbols()
    {
        // In the macOS bundle these files are expected beside the program in Contents/MacOS, so
        // that folder is checked, not the top of the bundle.
        foreach (var folder in new[] { builds.Linux, builds.Windows, Path.Combine(builds.MacApp, "Contents/MacOS") })
        {
            foreach (var file in new[] { "Fonts/DejaVuSans.ttf", "Fonts/DejaVuSans-Bold.ttf", "Fonts/LICENSE-DejaVu.txt", "LICENSE.txt" })
                Assert.True(File.Exists(Path.Combine(folder, file)), $"{file} is missing from {folder}");
            Assert.Empty(Directory.GetFiles(folder, "*.pdb", SearchOption.AllDirectories));
        }
    }
}
