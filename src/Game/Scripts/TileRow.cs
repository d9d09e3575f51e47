using Tessary.Scene;

/// <summary>One row of the board: its active cells, left to right, collected when the row is created.</summary>
public sealed class TileRow : Behaviour
{
    public TileCell[] cells { get; private set; } = [];

    protected override void OnCreated()
    {
        cells = Owner.GetComponentsInChildren<TileCell>().ToArray();
    }
}
