namespace App.GameScene.Libs.Solver;

/// <summary>
/// Every position a search has reached, packed side by side in one array and found again through an
/// open-addressing table on the position hash; with each, the best known depth and the move it was
/// reached by.
/// </summary>
internal sealed class StateStore
{
    private const int NoParent = -1;

    // A table this large is not kept for the next search: clearing it would cost more than it saves.
    private const int MaxReusedTable = 1 << 18;

    private int _width;
    private ulong[] _keys;
    private ulong[] _hashes;
    private int[] _parents;
    private ushort[] _depths;
    private byte[] _moves;
    private bool[] _closed;
    // Each entry is the high half of a position's hash over its index + 1 (0 for a free slot): a probe
    // rules out most other positions without reading their keys.
    private ulong[] _table;
    private int _mask;

    public StateStore(int width, int initialCapacity = 1024)
    {
        _width = width;
        _keys = new ulong[initialCapacity * width];
        _hashes = new ulong[initialCapacity];
        _parents = new int[initialCapacity];
        _depths = new ushort[initialCapacity];
        _moves = new byte[initialCapacity];
        _closed = new bool[initialCapacity];
        _table = NewTable(initialCapacity * 2);
        _mask = _table.Length - 1;
    }

    public int Count { get; private set; }

    /// <summary>Empties the store for a search of positions <paramref name="width"/> words wide; false when it is too large to keep.</summary>
    public bool TryReset(int width)
    {
        if (_table.Length > MaxReusedTable) return false;
        _width = width;
        if (_keys.Length < _parents.Length * width) _keys = new ulong[_parents.Length * width];
        Array.Clear(_table);
        Count = 0;
        return true;
    }

    public ReadOnlySpan<ulong> Key(int index) => _keys.AsSpan(index * _width, _width);

    public int Depth(int index) => _depths[index];

    public int Parent(int index) => _parents[index];

    /// <summary>The move from the parent, in the parent's canonical tube positions.</summary>
    public (int From, int To) MoveFromParent(int index) => (_moves[index] >> 4, _moves[index] & 0xF);

    public bool IsClosed(int index) => _closed[index];

    public void Close(int index) => _closed[index] = true;

    public void Open(int index) => _closed[index] = false;

    /// <summary>The index of <paramref name="key"/>, or -1 when the store does not hold it.</summary>
    public int Find(ReadOnlySpan<ulong> key, ulong hash) => Probe(key, hash, out _);

    /// <summary>The index of <paramref name="key"/>, adding it (without a parent) when it is new.</summary>
    public int FindOrAdd(ReadOnlySpan<ulong> key, ulong hash, out bool added)
    {
        int found = Probe(key, hash, out int slot);
        added = found < 0;
        if (!added) return found;

        if (Count == _parents.Length) Grow();
        int fresh = Count++;
        key.CopyTo(_keys.AsSpan(fresh * _width, _width));
        _hashes[fresh] = hash;
        _parents[fresh] = NoParent;
        _depths[fresh] = 0;
        _closed[fresh] = false;
        _table[slot] = (hash & 0xFFFF_FFFF_0000_0000UL) | (uint)(fresh + 1);
        if (Count * 2 > _table.Length) Rehash();
        return fresh;
    }

    /// <summary>The index of <paramref name="key"/>, or -1 with <paramref name="slot"/> the free slot it would take.</summary>
    private int Probe(ReadOnlySpan<ulong> key, ulong hash, out int slot)
    {
        ulong tag = hash & 0xFFFF_FFFF_0000_0000UL;
        slot = (int)hash & _mask;
        while (true)
        {
            ulong entry = _table[slot];
            if (entry == 0) return -1;
            if ((entry & 0xFFFF_FFFF_0000_0000UL) == tag)
            {
                int index = (int)(uint)entry - 1;
                if (Key(index).SequenceEqual(key)) return index;
            }
            slot = (slot + 1) & _mask;
        }
    }

    public void SetParent(int index, int parent, int from, int to, int depth)
    {
        _parents[index] = parent;
        _moves[index] = (byte)((from << 4) | to);
        _depths[index] = (ushort)depth;
    }

    private void Grow()
    {
        int capacity = _parents.Length * 2;
        Array.Resize(ref _keys, capacity * _width);
        Array.Resize(ref _hashes, capacity);
        Array.Resize(ref _parents, capacity);
        Array.Resize(ref _depths, capacity);
        Array.Resize(ref _moves, capacity);
        Array.Resize(ref _closed, capacity);
    }

    private void Rehash()
    {
        _table = NewTable(_table.Length * 2);
        _mask = _table.Length - 1;
        for (int i = 0; i < Count; i++)
        {
            ulong hash = _hashes[i];
            int slot = (int)hash & _mask;
            while (_table[slot] != 0) slot = (slot + 1) & _mask;
            _table[slot] = (hash & 0xFFFF_FFFF_0000_0000UL) | (uint)(i + 1);
        }
    }

    private static ulong[] NewTable(int size) => new ulong[size];
}
