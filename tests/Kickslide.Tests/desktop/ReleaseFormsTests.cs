/*
 * Checks the release archives by reading their files and bytes, without starting the game.
 * AllArchives runs the release script once with a fixed version and shares its output folder with
 * the tests, which read either the folders that were packed or the archives and their checksum
 * list. Section and MinimumMacOs pick values out of the Windows and macOS binaries by offset. The
 * script lookup, the skip reason and the process runner come from ReleaseTests.LinuxRelease, so a
 * change there reaches these tests too.
 */
using System.Buffers.Binary;
using System.Formats.Tar;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using System.Xml.Linq;

namespace Kickslide.Tests.Desktop;

/// <summary>
/// The three archives in each system's own form, from one quick run of tools/release (the same
/// layout as a full one, without native or ReadyToRun compilation): what Windows, Finder and a
/// checksum tool look at, which no run of the game here would notice.
/// </summary>
public sealed class ReleaseFormsTests(ReleaseFormsTests.AllArchives release) : IClassFixture<ReleaseFormsTests.AllArchives>
{
    [ReleaseTests.ReleaseFact]
    public void Kickslide_exe_is_a_GUI_program_with_its_own_name_version_description_manifest_and_icon()
    {
        var exe = File.ReadAllBytes(Path.Combine(release.Unpacked("win-x64"), "Kickslide.exe"));
        // The DOS header holds the offset of the PE header at 0x3C. From there, 4 bytes of
        // signature and 20 of COFF header lead to the optional header, hence the 24 below; the
        // subsystem lies 68 bytes into it.
        var pe = BinaryPrimitives.ReadInt32LittleEndian(exe.AsSpan(0x3C));
        Assert.Equal(2, BinaryPrimitives.ReadUInt16LittleEndian(exe.AsSpan(pe + 24 + 68))); // IMAGE_SUBSYSTEM_WINDOWS_GUI

        // The program's own resources, not those of a file bundled after it.
        var resources = Section(exe, pe, ".rsrc");
        // Version resources store their text as UTF-16, so the search is for UTF-16 bytes; the
        // three-part version appears there with a fourth part, 1.2.3.0.
        foreach (var text in new[] { "Kickslide, a football sliding puzzle", "The Kickslide developers", "1.2.3.0" })
            Assert.True(resources.IndexOf(Encoding.Unicode.GetBytes(text)) >= 0, $"no '{text}' in the version resource");
        // Decoding the whole section is enough for a search: bytes that are not UTF-8 turn into
        // replacement characters, and the manifest's ASCII text comes through unchanged.
        var manifest = Encoding.UTF8.GetString(resources);
        Assert.Contains("name=\"Kickslide.Kickslide\"", manifest);
        Assert.Contains("<dpiAwareness xmlns=\"http://schemas.microsoft.com/SMI/2016/WindowsSettings\">PerMonitorV2</dpiAwareness>", manifest);
        // The resource directory's top level is by type: RT_GROUP_ICON (14) is the icon Explorer shows.
        var named = BinaryPrimitives.ReadUInt16LittleEndian(resources[12..]);
        var typeIds = new List<uint>();
        // Entries of 8 bytes follow the 16-byte directory header, named ones first, so the
        // numbered ones start after them. With one named entry, the first type id is read at 16 +
        // 8 * 1 = 24.
        for (var i = 0; i < BinaryPrimitives.ReadUInt16LittleEndian(resources[14..]); i++)
            typeIds.Add(BinaryPrimitives.ReadUInt32LittleEndian(resources[(16 + 8 * (named + i))..]));
        Assert.Contains(14u, typeIds);
    }

    [ReleaseTests.ReleaseFact]
    public void The_macOS_archive_is_an_app_bundle_that_asks_for_the_macOS_its_window_library_needs()
    {
        var contents = Path.Combine(release.Unpacked("osx-arm64"), "Kickslide.app", "Contents");
        var plist = XDocument.Load(Path.Combine(contents, "Info.plist")).Root!.Element("dict")!.Elements().ToList();
        // A plist dict is a flat run of key and value elements, so a key's value is the element
        // right after it.
        string Key(string key) => (string)plist[plist.FindIndex(e => e.Name == "key" && e.Value == key) + 1];

        Assert.Equal("Kickslide", Key("CFBundleName"));
        Assert.Equal("io.kickslide.Kickslide", Key("CFBundleIdentifier"));
        Assert.Equal("1.2.3", Key("CFBundleShortVersionString"));
        Assert.Equal("APPL", Key("CFBundlePackageType"));
        Assert.True(File.Exists(Path.Combine(contents, "MacOS", Key("CFBundleExecutable"))));
        Assert.True(File.Exists(Path.Combine(contents, "MacOS", "content", "settings", "GameLevels.json")));
        // Compared as text, so the plist must write the version the way MinimumMacOs does: 11.0,
        // not 11.0.0.
        Assert.Equal(MinimumMacOs(Path.Combine(contents, "MacOS", "libraylib.dylib")), Key("LSMinimumSystemVersion"));

        var icns = File.ReadAllBytes(Path.Combine(contents, "Resources", Key("CFBundleIconFile") + ".icns"));
        Assert.Equal("icns"u8.ToArray(), icns[..4]);
        // An icns file states its whole length, header included, as a big-endian number after the
        // magic.
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var sizes = new Dictionary<string, int>();
        // Each entry is a four-letter type, a big-endian length and the data. The length counts
        // its own 8 bytes, so adding it lands on the next entry: one at 8 with length 500 is
        // followed by one at 508.
        for (var at = 8; at < icns.Length; at += BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4)))
        {
            var png = icns.AsSpan(at + 8);
            // The data is a PNG, whose width stands 16 bytes in.
            sizes[Encoding.ASCII.GetString(icns, at, 4)] = BinaryPrimitives.ReadInt32BigEndian(png[16..]);
        }
        Assert.Equal(new Dictionary<string, int> { ["icp4"] = 16, ["icp5"] = 32, ["icp6"] = 64, ["ic07"] = 128, ["ic08"] = 256, ["ic09"] = 512, ["ic10"] = 1024 }, sizes);
    }

    [ReleaseTests.ReleaseFact]
    public void SHA256SUMS_holds_the_sum_of_every_archive_and_every_file_in_them_is_dated_at_the_commit()
    {
        // A line is the sum, two spaces and the file name; a name listed twice makes ToDictionary
        // throw.
        var sums = File.ReadAllLines(Path.Combine(release.Out, "SHA256SUMS")).Select(l => l.Split("  ")).ToDictionary(p => p[1], p => p[0]);
        Assert.Equal(AllArchives.Names.Order(), sums.Keys.Order());
        foreach (var (name, sum) in sums)
            Assert.Equal(Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(Path.Combine(release.Out, name)))), sum);

        // The script lies at tools/release, so two steps up is the clone that git is asked about;
        // %ct is the committer's time in Unix seconds.
        var commit = DateTimeOffset.FromUnixTimeSeconds(long.Parse(
            ReleaseTests.LinuxRelease.Exec("git", release.Out, new(), "-C", Path.GetDirectoryName(Path.GetDirectoryName(ReleaseTests.LinuxRelease.Script))!,
                "log", "-1", "--format=%ct").Stdout.Trim(), System.Globalization.CultureInfo.InvariantCulture));
        foreach (var name in AllArchives.Names.Where(n => n.EndsWith(".tar.gz", StringComparison.Ordinal)))
        {
            using var tar = new TarReader(new GZipStream(File.OpenRead(Path.Combine(release.Out, name)), CompressionMode.Decompress));
            var names = new List<string>();
            while (tar.GetNextEntry() is { } e)
            {
                Assert.Equal(commit, e.ModificationTime);
                // The ustar, pax and GNU entry types derive from PosixTarEntry; they must belong
                // to user and group 0, not to whoever built the release.
                Assert.Equal((0, 0), (e is PosixTarEntry p ? (p.Uid, p.Gid) : (0, 0)));
                names.Add(e.Name);
            }
            // Ordinal order does not depend on the locale of the building machine.
            Assert.Equal(names.Order(StringComparer.Ordinal), names);
        }
        using var zip = ZipFile.OpenRead(Path.Combine(release.Out, AllArchives.Names.Single(n => n.EndsWith(".zip", StringComparison.Ordinal))));
        // Zip times have no zone and go in steps of two seconds, so the commit's UTC clock time is
        // compared with a tolerance: second 37 may come back as 36.
        Assert.All(zip.Entries, e => Assert.Equal(commit.UtcDateTime, e.LastWriteTime.DateTime, TimeSpan.FromSeconds(2)));
    }

    /// <summary>
    /// Returns a view into the file's bytes, cut to the section's size on disk, so offsets in it
    /// count from the start of the section.
    /// </summary>
    private static ReadOnlySpan<byte> Section(byte[] exe, int pe, string name)
    {
        var sections = BinaryPrimitives.ReadUInt16LittleEndian(exe.AsSpan(pe + 6));
        // The section table follows the optional header, whose size varies and is read from the
        // COFF header. With a size of 240 the table starts at pe + 264.
        var table = pe + 24 + BinaryPrimitives.ReadUInt16LittleEndian(exe.AsSpan(pe + 20));
        for (var i = 0; i < sections; i++)
        {
            // A section header takes 40 bytes: the name, padded with zeros to 8, then among others
            // the raw size at 16 and the file offset at 20.
            var s = table + i * 40;
            if (Encoding.ASCII.GetString(exe, s, 8).TrimEnd('\0') != name) continue;
            var size = BinaryPrimitives.ReadInt32LittleEndian(exe.AsSpan(s + 16));
            var at = BinaryPrimitives.ReadInt32LittleEndian(exe.AsSpan(s + 20));
            return exe.AsSpan(at, size);
        }
        throw new InvalidDataException($"no {name} section");
    }

    /// <summary>The lowest macOS a Mach-O file declares (LC_BUILD_VERSION, or the older LC_VERSION_MIN_MACOSX).</summary>
    private static string MinimumMacOs(string file)
    {
        var b = File.ReadAllBytes(file);
        var commands = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(16));
        // Expects a little-endian 64-bit Mach-O file with one architecture: its header is 32
        // bytes, and each load command gives its own size at offset 4, which leads to the next.
        for (int i = 0, at = 32; i < commands; i++, at += BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(at + 4)))
        {
            var cmd = BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(at));
            if (cmd is not (0x32 or 0x24)) continue;
            // The version is packed as 16 bits major, 8 minor and 8 patch, and a zero patch is
            // left out: 0x000B0000 gives 11.0 and 0x000A0F06 gives 10.15.6.
            var v = BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(at + (cmd == 0x32 ? 12 : 8)));
            return (v & 0xFF) == 0 ? $"{v >> 16}.{(v >> 8) & 0xFF}" : $"{v >> 16}.{(v >> 8) & 0xFF}.{v & 0xFF}";
        }
        throw new InvalidDataException($"{file} declares no minimum macOS");
    }

    public sealed class AllArchives : IDisposable
    {
        /// <summary>
        /// These names and Unpacked repeat the version passed to the script below; the three must
        /// change together.
        /// </summary>
        public static readonly string[] Names = ["kickslide-1.2.3-linux-x64.tar.gz", "kickslide-1.2.3-win-x64.zip", "kickslide-1.2.3-osx-arm64.tar.gz"];

        public AllArchives()
        {
            Out = Directory.CreateTempSubdirectory("kickslide-forms-").FullName;
            // Where the tests are skipped nothing is built, but Out exists already, so Dispose has
            // a folder to delete.
            if (ReleaseTests.LinuxRelease.WhyNot is not null) return;
            var (code, _, stderr) = ReleaseTests.LinuxRelease.Exec("bash", Out, new(), ReleaseTests.LinuxRelease.Script!,
                "--quick", "--allow-dirty", "--version", "1.2.3", "--out", Out);
            if (code != 0) throw new InvalidOperationException($"tools/release failed ({code}):\n{stderr}");
        }

        public string Out { get; }

        /// <summary>The folder an archive was packed from, as its player unpacks it.</summary>
        public string Unpacked(string rid) => Path.Combine(Out, $"kickslide-1.2.3-{rid}");

        public void Dispose() => Directory.Delete(Out, true);
    }
}
