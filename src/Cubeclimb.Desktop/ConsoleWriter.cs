using System.Text;

namespace Cubeclimb.Desktop;

/// <summary>
/// The console's output or error stream, opened on its first use: setting the console up takes
/// several milliseconds that the window need not wait for before it starts opening (the game's
/// first line comes from the worker that builds the game meanwhile).
/// </summary>
internal sealed class ConsoleWriter(Func<TextWriter> open) : TextWriter
{
    private readonly Lazy<TextWriter> _writer = new(open, LazyThreadSafetyMode.ExecutionAndPublication);

    public override Encoding Encoding => _writer.Value.Encoding;
    public override IFormatProvider FormatProvider => _writer.Value.FormatProvider;

    public override void Write(char value) => _writer.Value.Write(value);
    public override void Write(string? value) => _writer.Value.Write(value);
    public override void Write(char[] buffer, int index, int count) => _writer.Value.Write(buffer, index, count);
    public override void Write(ReadOnlySpan<char> buffer) => _writer.Value.Write(buffer);
    public override void WriteLine() => _writer.Value.WriteLine();
    public override void WriteLine(string? value) => _writer.Value.WriteLine(value);
    public override void WriteLine(ReadOnlySpan<char> buffer) => _writer.Value.WriteLine(buffer);

    /// <summary>Nothing written, nothing to flush: a stream never used is never opened.</summary>
    public override void Flush()
    {
        if (_writer.IsValueCreated) _writer.Value.Flush();
    }
}
