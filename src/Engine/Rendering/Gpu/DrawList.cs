namespace Engine.Rendering;

/// <summary>Renderers to draw with their sort keys; grows once, then sorts and refills without allocating.</summary>
internal sealed class DrawList
{
    private Renderer[] _items = new Renderer[64];
    private float[] _keys = new float[64];

    public int Count { get; private set; }

    public Renderer this[int i] => _items[i];

    public void Clear()
    {
        Array.Clear(_items, 0, Count);
        Count = 0;
    }

    public void Add(Renderer r, float key)
    {
        if (Count == _items.Length)
        {
            Array.Resize(ref _items, Count * 2);
            Array.Resize(ref _keys, Count * 2);
        }

        _items[Count] = r;
        _keys[Count] = key;
        Count++;
    }

    /// <summary>Ascending by key.</summary>
    public void Sort() => Array.Sort(_keys, _items, 0, Count);
}
