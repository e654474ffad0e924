using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using Engine;
using Game.Boards;
using Kickslide.App;

namespace Kickslide.Bench;

/// <summary>
/// Reading and building a board of N entities (walls on every other cell, the player in a corner)
/// through the stage player, the way every tool loads one: the strict reader, the live grid, the
/// stage-loaded signal, and the destruction of the board loaded before it. 20,000 is the most a
/// board may hold.
/// </summary>
[MemoryDiagnoser]
public class BoardLoadBenchmark
{
    private StagePlayer _player = null!;
    private string _schema = "";

    [Params(1000, 5000, 20000)]
    public int Entities { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _player = StagePlayer.Create(new ContentStore(ContentStore.Locate()));
        _schema = Schema(Entities);
    }

    [GlobalCleanup]
    public void Cleanup() => _player.Dispose();

    [Benchmark(Description = "read + load")]
    public int Load()
    {
        var board = BoardReader.Parse(_schema, "bench").Board ?? throw new InvalidOperationException("the bench board does not read");
        return _player.Load(board).GameEntities.Count;
    }

    /// <summary>A square board just big enough for <paramref name="n"/> entities on alternate cells.</summary>
    public static string Schema(int n)
    {
        var side = (int)Math.Ceiling(Math.Sqrt(2.0 * n)) + 2;
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"{{\"GridDimensions\":{{\"Width\":{side},\"Height\":{side}}},\"Entities\":[");
        sb.Append("{\"Type\":\"Player\",\"Position\":{\"X\":0,\"Y\":0}}");
        var placed = 1;
        for (var y = 1; y < side && placed < n; y++)
        for (var x = 0; x < side && placed < n; x++)
        {
            if ((x + y) % 2 != 0) continue;
            sb.Append(CultureInfo.InvariantCulture, $",{{\"Type\":\"Wall\",\"Position\":{{\"X\":{x},\"Y\":{y}}}}}");
            placed++;
        }
        sb.Append("]}");
        return sb.ToString();
    }
}
