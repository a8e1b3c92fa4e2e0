using Brakko.Engine;

namespace Brakko.Game;

/// <summary>One row of the field: up to seven blocks and at most one coin and one weapon pickup. Leaves the field
/// (deactivates itself, back to the wall's pool) once it holds nothing.</summary>
public sealed class Line : Component
{
    public List<Block> blockList = new(7);
    int maxBlock = 7;
    Wall? wall;
    int bigBlockCount;
    bool hadCoin;
    bool hadDamage;

    public int LineNo { get; set; }

    public bool HadCoin { get => hadCoin; set => hadCoin = value; }

    public bool HadDamage { get => hadDamage; set => hadDamage = value; }

    public Wall? OwnerWall => wall;

    public void SetParent(Wall _wall) => wall = _wall;

    public int GetMaxOfBlock() => maxBlock;

    public int GetNumberOfBlock() => blockList.Count;

    public void SetBLockToLine(Block blockState) => blockList.Add(blockState);

    public List<Block> GetBlockOfLine() => blockList;

    public void RemoveBlock(Block _block)
    {
        blockList.Remove(_block);
        if (ShouldRemoveLine())
        {
            RemoveLine();
        }
    }

    public bool ShouldRemoveLine() => blockList.Count == 0 && !hadCoin && !hadDamage;

    public void RemoveLine() => SceneObject.SetActive(false);

    public int GetBigBlockNumber() => bigBlockCount;

    public void IncreaseBigBlockNumber() => bigBlockCount++;

    /// <summary>A line taken again from the pool starts its new row afresh.</summary>
    internal void ResetForNewRow()
    {
        blockList.Clear();
        bigBlockCount = 0;
        hadCoin = false;
        hadDamage = false;
    }

    protected override void OnCloned(Component source)
    {
        blockList = new List<Block>(7);
    }
}
