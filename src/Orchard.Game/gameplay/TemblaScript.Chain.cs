using System.Numerics;
using Orchard.Platform.Scenes;

/// <summary>The player's move: growing and shrinking the chain, judging and clearing it on release.</summary>
public sealed partial class TemblaScript
{
    /// <summary>Looks up the item under the pointer and grows or shrinks the chain.</summary>
    public void CheckTouch(Vector3 pos)
    {
        var camera = Scene.MainCamera;
        if (camera is null)
        {
            return;
        }

        var world = camera.ScreenToWorld(pos);
        var body = Scene.Physics.OverlapPoint(new Vector2(world.X, world.Y));
        var item = body?.GameObject.GetComponent<Fruit>();
        if (item is null)
        {
            return;
        }

        if (!_isLineStarted)
        {
            ListOfSelectedFruits.Add(item);
            ListOfSelectedFruits[0].IsSelected = true;
            _fruitFirstSelected = item;
            _isLineStarted = true;
            SoundBase.Instance?.PlayRandom(SoundBase.Instance.SelectItem, true);
            ItemsCount.SetNumber(ListOfSelectedFruits.Count);
        }

        var head = _fruitFirstSelected!;
        if (item == head || item.ColorId != head.ColorId || !distanceCheck(head, item))
        {
            return;
        }

        if (!ListOfSelectedFruits.Contains(item))
        {
            LineSpawn(head, item);
            item.IsSelected = true;
            ListOfSelectedFruits.Add(item);
            SoundBase.Instance?.PlayRandom(SoundBase.Instance.SelectItem, true);
            ItemsCount.SetNumber(ListOfSelectedFruits.Count);
        }
        else if (ListOfSelectedFruits.Count >= 2 && ListOfSelectedFruits[^2] == item)
        {
            Scene.Destroy(Lines[^1]);
            Lines.RemoveAt(Lines.Count - 1);
            ListOfSelectedFruits[^1].IsSelected = false;
            ListOfSelectedFruits.RemoveAt(ListOfSelectedFruits.Count - 1);
            ItemsCount.SetNumber(ListOfSelectedFruits.Count);
        }

        _fruitFirstSelected = item;
    }

    /// <summary>The two items are present and in neighbouring cells, diagonals included.</summary>
    public bool distanceCheck(Fruit obj, Fruit selected) =>
        GameObject.IsPresent(obj) && GameObject.IsPresent(selected)
        && Math.Abs(obj.X - selected.X) <= 1 && Math.Abs(obj.Y - selected.Y) <= 1;

    /// <summary>Draws a link between two items, in the chain's colour.</summary>
    public void LineSpawn(Fruit obj1, Fruit obj2)
    {
        var a = obj1.Transform.Position;
        var b = obj2.Transform.Position;
        var line = Scene.Instantiate(LineTemplate);
        line.Transform.Position = new Vector3((a.X + b.X) / 2f, (a.Y + b.Y) / 2f, -1.5f);
        line.Transform.LocalRotation = rotationz(obj1, obj2);
        if (line.GetComponent<ChainLink>() is { } look && obj1.ColorId >= 1 && obj1.ColorId <= FruiteColors.Length)
        {
            look.Span(a, b, FruiteColors[obj1.ColorId - 1]);
        }

        Lines.Add(line);
    }

    /// <summary>The link's angle in degrees: 0 in a column, 90 in a row, ±45 on a diagonal.</summary>
    public float rotationz(Fruit obj, Fruit selected)
    {
        if (obj.X == selected.X)
        {
            return 0f;
        }

        if (obj.Y == selected.Y)
        {
            return 90f;
        }

        return (obj.Y - selected.Y) * (obj.X - selected.X) >= 0 ? -45f : 45f;
    }

    /// <summary>Removes every link.</summary>
    public void DestroyLines()
    {
        for (int i = 0; i < Lines.Count; i++)
        {
            Scene.Destroy(Lines[i]);
        }

        Lines.Clear();
    }

    /// <summary>Judges a released chain: clears it when long enough, scores, rewards, refills.</summary>
    public void DestroyTouchedItems(List<Fruit> ListOfSelectedItems)
    {
        int n = ListOfSelectedItems.Count;
        int ordinary = 0;
        for (int i = 0; i < n; i++)
        {
            var entry = ListOfSelectedItems[i];
            if (GameObject.IsPresent(entry) && entry.ItemType == boosterItemTypes.None)
            {
                ordinary++;
            }
        }

        var sound = SoundBase.Instance;
        if (n is 1 or 2)
        {
            _deltaScore = -5;
            sound?.PlayOneShot(sound.wrongMatch, false);
        }
        else if (n is >= 3 and <= 5)
        {
            _deltaScore = 10;
        }
        else if (n >= 6)
        {
            _deltaScore = 20;
        }

        if ((ordinary >= 2 && n >= 2) || n >= 3)
        {
            sound?.PlayRandom(sound.itemDestroy, true);
            for (int i = 0; i < n; i++)
            {
                var entry = ListOfSelectedItems[i];
                if (GameObject.IsPresent(entry))
                {
                    entry.DestroyFruit();
                }
            }

            AddBooster(n);
            DeleteFromMapAndReSpawn();
            return;
        }

        for (int i = 0; i < n; i++)
        {
            ListOfSelectedItems[i].IsSelected = false;
        }
    }

    /// <summary>Adds points; 0 stands for the chain's points per item. The score never goes below 0.</summary>
    public void AddScore(int score)
    {
        if (score == 0)
        {
            score = _deltaScore;
        }

        _currentScore = Math.Max(0, _currentScore + score);
        ScoreCurrent.SetNumber(_currentScore);
    }

    /// <summary>Shows the pop-up for a value on an item; 0 stands for the chain's points per item.</summary>
    public void SpawnScoreEffect(Fruit curFruit, int tempScore)
    {
        if (tempScore == 0)
        {
            tempScore = _deltaScore;
        }

        int index = tempScore switch
        {
            10 => 1,
            20 => 2,
            100 => 3,
            200 => 4,
            300 => 5,
            _ => 0,
        };
        if (index < ScoreEffects.Length)
        {
            Scene.Instantiate(ScoreEffects[index], curFruit.Transform);
        }
    }

    /// <summary>The reward for a chain of 6 or more: bonus points, a new special item, praise.</summary>
    public void AddBooster(int itemsCount)
    {
        if (itemsCount < 6)
        {
            return;
        }

        var sound = SoundBase.Instance;
        // The tier (bomb, stripe, cross) picks the bonus and the praise too. Plain values, not a tuple:
        // a tuple holding a game enum has no precompiled code, and compiling it stalled the first big release.
        int tier = itemsCount <= 8 ? 0 : itemsCount <= 11 ? 1 : 2;
        var kind = tier switch
        {
            0 => boosterItemTypes.Bomb,
            1 => Scene.Random.Range(0, 2) != 0 ? boosterItemTypes.StripeVertical : boosterItemTypes.StripeHorizontal,
            _ => boosterItemTypes.Cross,
        };
        int bonus = (tier + 1) * 100;
        AddScore(bonus);

        // Special items can clear the whole board; then there is nothing to turn special.
        if (HasBoosterTarget())
        {
            Fruit target;
            do
            {
                target = Fruit.FruitMap[Scene.Random.Range(0, Fruit.dimensionX), Scene.Random.Range(0, Fruit.dimensionY)]!;
            }
            while (!IsBoosterTarget(target));

            sound?.PlayOneShot(kind == boosterItemTypes.Bomb ? sound.appearPackage : sound.appearStipedColorBomb, false);
            target.ItemType = kind;
            SpawnEffect(target);
            SpawnScoreEffect(target, bonus);
        }

        if (tier < Gratz.Length)
        {
            Gratz[tier].PlayDefault();
        }
    }

    /// <summary>
    /// The kind of special item a release of a chain this long earns, as <see cref="AddBooster"/>
    /// makes it: a bomb from 6, a stripe (of either direction) from 9, a cross from 12.
    /// </summary>
    internal static boosterItemTypes RewardKind(int itemsCount) => itemsCount switch
    {
        < 6 => boosterItemTypes.None,
        <= 8 => boosterItemTypes.Bomb,
        <= 11 => boosterItemTypes.StripeHorizontal,
        _ => boosterItemTypes.Cross,
    };

    private static bool IsBoosterTarget(Fruit? item) =>
        GameObject.IsPresent(item) && !item!.IsSelected && !item.IsDestroing && item.ItemType == boosterItemTypes.None;

    private static bool HasBoosterTarget()
    {
        foreach (var item in Fruit.FruitMap)
        {
            if (IsBoosterTarget(item))
            {
                return true;
            }
        }

        return false;
    }
}
