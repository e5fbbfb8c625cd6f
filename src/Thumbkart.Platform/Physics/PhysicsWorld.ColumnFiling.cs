namespace Thumbkart.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>The range of grid columns one filed item covers (a struct, so the filing below is specialised per grid).</summary>
    private interface IColumnSpans
    {
        void Columns(int item, out int x0, out int x1, out int z0, out int z1);
    }

    /// <summary>
    /// Files <paramref name="count"/> items into a grid of columns as compressed rows: the items of column k are
    /// <c>items[cellStart[k] .. cellStart[k + 1]]</c>. Each column's items are counted, the counts turned into
    /// starts, then the items written; the arrays grow when they are too small and are reused otherwise.
    /// </summary>
    private static void FileInColumns<TSpans>(ref TSpans spans, int count, int columnsX, int columnsZ,
        ref int[] cellStart, ref int[] cursor, ref int[] items)
        where TSpans : struct, IColumnSpans
    {
        int cells = columnsX * columnsZ;
        if (cellStart.Length < cells + 1)
        {
            cellStart = new int[cells + 1];
            cursor = new int[cells];
        }
        else
        {
            Array.Clear(cellStart, 0, cells + 1);
        }

        for (int i = 0; i < count; i++)
        {
            spans.Columns(i, out int x0, out int x1, out int z0, out int z1);
            for (int z = z0; z <= z1; z++)
            {
                for (int x = x0; x <= x1; x++)
                {
                    cellStart[z * columnsX + x + 1]++;
                }
            }
        }

        for (int k = 0; k < cells; k++)
        {
            cellStart[k + 1] += cellStart[k];
            cursor[k] = cellStart[k];
        }

        if (items.Length < cellStart[cells])
        {
            items = new int[cellStart[cells]];
        }

        for (int i = 0; i < count; i++)
        {
            spans.Columns(i, out int x0, out int x1, out int z0, out int z1);
            for (int z = z0; z <= z1; z++)
            {
                for (int x = x0; x <= x1; x++)
                {
                    items[cursor[z * columnsX + x]++] = i;
                }
            }
        }
    }
}
