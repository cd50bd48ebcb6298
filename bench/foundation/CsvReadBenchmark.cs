using System.Buffers;
using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using nietras.SeparatedValues;
using HelperOptions = CsvHelper.CsvReaderOptions;
using HelperReader = CsvHelper.CsvReader;
using PlinthParser = Plinth.Parsers.Csv.CsvParser;

namespace Benchmarks.Foundation;

/// <summary>
/// One 10 MB CSV file read into rows of strings by the foundation's parser, by Sep and by CsvHelper.
/// The file is made at set-up: eight columns of numbers, words (some non-ASCII) and quoted fields with
/// commas, doubled quotes and line breaks, so quoting matters to every reader. Set-up checks that all
/// three read the same rows, so they are timed doing the same work.
/// Each read keeps some 65 MB of strings and arrays alive, so the collector's copying of them takes most
/// of the time and varies with what else the machine runs. Two jobs, both on the server collector without
/// background collections: <c>Collecting</c> with its usual budgets, where collections happen during a
/// read; <c>OneReadPerCollection</c> with a young generation large enough for a whole read (256 MB), so
/// collections fall between reads and the figures show the readers' own work.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(Jobs))]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByJob)]
public class CsvReadBenchmark
{
    private const int TargetBytes = 10 * 1024 * 1024;
    private const int Seed = 611;

    private static readonly string[] s_words =
        ["tube", "ball", "fusion", "stage", "goal", "padlock", "grün", "ボール", "naïve", "kettle"];

    private string _directory = null!;
    private string _path = null!;

    // The others' readers stream rows to the caller; their lists are sized to the file's rows at set-up, so
    // collecting the rows costs them no more than one copy at the end, as it costs the parser.
    private int _rowCount;

    [GlobalSetup]
    public void Setup()
    {
        _directory = Path.Combine(Path.GetTempPath(), "ft-csv-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_directory);
        _path = Path.Combine(_directory, "data.csv");
        File.WriteAllBytes(_path, MakeFile());

        var plinth = Plinth();
        _rowCount = plinth.Length;
        Require(plinth, Sep(), nameof(Sep));
        Require(plinth, CsvHelper(), nameof(CsvHelper));
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_directory, recursive: true);

    /// <summary>The file is read whole into a pooled buffer (the parser takes bytes), the others stream it.</summary>
    [Benchmark(Baseline = true)]
    public string[][] Plinth()
    {
        using var file = File.OpenHandle(_path);
        int length = checked((int)RandomAccess.GetLength(file));
        var buffer = ArrayPool<byte>.Shared.Rent(length);
        try
        {
            int read = 0;
            while (read < length)
            {
                int n = RandomAccess.Read(file, buffer.AsSpan(read, length - read), read);
                if (n == 0) break;
                read += n;
            }
            return PlinthParser.Parse(buffer.AsSpan(0, read)).Rows!;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    [Benchmark]
    public string[][] Sep()
    {
        var rows = new List<string[]>(_rowCount);
        using var reader = nietras.SeparatedValues.Sep.New(',').Reader(o => o with
        {
            HasHeader = false,
            Unescape = true,
            DisableColCountCheck = true,
        }).FromFile(_path);
        foreach (var row in reader)
        {
            var fields = new string[row.ColCount];
            for (int i = 0; i < fields.Length; i++) fields[i] = row[i].ToString();
            rows.Add(fields);
        }
        return [.. rows];
    }

    [Benchmark]
    public string[][] CsvHelper()
    {
        var rows = new List<string[]>(_rowCount);
        using var reader = HelperReader.FromFile(_path, new HelperOptions
        {
            HasHeader = false,
            Separator = ',',
            PoolStrings = false,
        });
        foreach (var row in reader) rows.Add(row.ToArray());
        return [.. rows];
    }

    private sealed class Jobs : ManualConfig
    {
        public Jobs()
        {
            var job = Job.Default.WithWarmupCount(3).WithIterationCount(20).WithGcServer(true).WithGcConcurrent(false);
            AddJob(job.WithId("Collecting"));
            AddJob(job.WithEnvironmentVariables(new EnvironmentVariable("DOTNET_GCgen0size", "0x10000000")).WithId("OneReadPerCollection"));
        }
    }

    private static byte[] MakeFile()
    {
        var random = new Random(Seed);
        var line = new StringBuilder(256);
        using var file = new MemoryStream(TargetBytes + 256);
        while (file.Length < TargetBytes)
        {
            line.Clear();
            line.Append(random.Next(1_000_000)).Append(',');
            line.Append(s_words[random.Next(s_words.Length)]).Append(',');
            line.Append((random.NextDouble() * 1000).ToString("F3", CultureInfo.InvariantCulture)).Append(',');
            line.Append(s_words[random.Next(s_words.Length)]).Append(' ').Append(s_words[random.Next(s_words.Length)]).Append(',');
            switch (random.Next(10))
            {
                case 0: line.Append("\"with, a comma\""); break;
                case 1: line.Append("\"a \"\"quoted\"\" word\""); break;
                case 2: line.Append("\"two\nlines\""); break;
                default: line.Append(s_words[random.Next(s_words.Length)]); break;
            }
            line.Append(',').Append(random.Next(2) == 0 ? "true" : "false").Append(',');
            line.Append(',');
            line.Append(random.Next(-50_000, 50_000)).Append('\n');
            file.Write(Encoding.UTF8.GetBytes(line.ToString()));
        }
        return file.ToArray();
    }

    private static void Require(string[][] expected, string[][] actual, string reader)
    {
        if (expected.Length != actual.Length) throw new InvalidOperationException($"{reader} read {actual.Length} rows, not {expected.Length}.");
        for (int i = 0; i < expected.Length; i++)
        {
            if (!expected[i].AsSpan().SequenceEqual(actual[i]))
                throw new InvalidOperationException($"{reader} reads row {i} differently: {string.Join('|', actual[i])}");
        }
    }
}
