namespace Inkfoil.Engine;

/// <summary>
/// A 64-bit FNV-1a digest of simulation state. Floats are digested by their bits, so two runs agree
/// only when they agree exactly.
/// </summary>
public struct StateDigest
{
    private const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;
    private ulong _h;
    private bool _started;

    public ulong Value => _started ? _h : Offset;

    public void Add(ulong v)
    {
        if (!_started) { _h = Offset; _started = true; }
        for (int i = 0; i < 8; i++)
        {
            _h ^= (byte)(v >> (i * 8));
            _h *= Prime;
        }
    }

    public void Add(int v) => Add((ulong)(uint)v);

    public void Add(float v) => Add((ulong)BitConverter.SingleToUInt32Bits(v));

    public void Add(Vector3 v) { Add(v.X); Add(v.Y); Add(v.Z); }

    public void Add(Quaternion q) { Add(q.X); Add(q.Y); Add(q.Z); Add(q.W); }

    public void Add(ReadOnlySpan<char> text)
    {
        Add(text.Length);
        foreach (char c in text) Add((ulong)c);
    }

    public string Hex => Value.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);
}
