/*
 * Derives a prize's look and reward from its name alone. The constructor searches the lower-cased
 * name for a keyword and fixes the colour, sprites and reward action, which the getters then hand
 * out unchanged. PrizeWheelManager builds one item per filled slot and spins to the chosen one;
 * EarnedPrizePopup shows it and runs its reward on the claim. The reward actions look up
 * LoadedData.Data when they run, so they act on the record loaded at that moment and do nothing if
 * there is none.
 */
using OrbitPop.Engine;
using OrbitPop.Game.Map;
using OrbitPop.Game.Progress;

namespace OrbitPop.Game.PrizeWheel;

/// <summary>One slot of the wheel: its prize, chance, colour, sprites and what claiming it grants.</summary>
public sealed class WheelItem
{
    private readonly string _name;
    private readonly float _probability;
    private readonly int _index;
    private readonly GameObject? _prizeObject;
    private readonly Sprite? _backgroundSprite;
    private readonly Sprite? _buttonSprite;
    private readonly Color _color;
    /// <summary>
    /// Stays null for a life prize, an unrecognised name or a coin prize without a valid amount;
    /// claiming such a prize grants nothing.
    /// </summary>
    private readonly Action? _rewardAction;

    // Shared by every item of a kind; only coins carry their own amount.
    private static readonly Action ShrinkReward = () => LoadedData.Data?.IncreaseShrinkPowerUpCount();
    private static readonly Action RainbowReward = () => LoadedData.Data?.IncreaseRainbowPowerUpCount();
    private static readonly Action BombReward = () => LoadedData.Data?.IncreaseBombPowerUpCount();
    private static readonly Action FreezeReward = () => LoadedData.Data?.IncreaseFreezePowerUpCount();

    public WheelItem(string name, float probability, int index, GameObject? prizeObject, Prefab? template = null)
    {
        Template = template;
        _name = name;
        _probability = probability;
        _index = index;
        _prizeObject = prizeObject;
        // Reads _name, so it must come after that field is assigned.
        var lower = GetNameLower();
        // With no holder the sprites stay null, and the prize pop-up keeps its own.
        var sprites = SpriteHolder.Instance;
        // The first keyword found wins, so the order of the branches matters: a name with both
        // "coin" and "bomb" in it counts as coins.
        if (lower.Contains("coin", StringComparison.Ordinal))
        {
            _color = ThemeUtility.HexToColor("F7E054");
            (_backgroundSprite, _buttonSprite) = (sprites?.yellowBackground, sprites?.yellowButton);
            // The parsed amount is captured by the action: "250 Coins" adds 250 when claimed.
            if (CoinAmount(name) is int amount) _rewardAction = () => LoadedData.Data?.AddCoin(amount);
            else Log.Error($"Prize '{name}' names no coin amount; it grants nothing");
        }
        else if (lower.Contains("shrink", StringComparison.Ordinal))
        {
            _color = ThemeUtility.HexToColor("F7DF00");
            (_backgroundSprite, _buttonSprite) = (sprites?.yellowBackground, sprites?.yellowButton);
            _rewardAction = ShrinkReward;
        }
        else if (lower.Contains("rainbow", StringComparison.Ordinal))
        {
            _color = new Color(1f, 0f, 1f, 1f);
            (_backgroundSprite, _buttonSprite) = (sprites?.purpleBackground, sprites?.purpleButton);
            _rewardAction = RainbowReward;
        }
        else if (lower.Contains("life", StringComparison.Ordinal))
        {
            _color = new Color(1f, 0f, 0f, 1f);
        }
        else if (lower.Contains("bomb", StringComparison.Ordinal))
        {
            _color = new Color(0.5f, 0.5f, 0.5f, 1f);
            (_backgroundSprite, _buttonSprite) = (sprites?.blackBackground, sprites?.blackButton);
            _rewardAction = BombReward;
        }
        else if (lower.Contains("freeze", StringComparison.Ordinal))
        {
            _color = ThemeUtility.HexToColor("8ACBFF");
            (_backgroundSprite, _buttonSprite) = (sprites?.blueBackground, sprites?.blueButton);
            _rewardAction = FreezeReward;
        }
        else
        {
            _color = new Color(1f, 0.92156863f, 0.015686275f, 1f);
        }
    }

    /// <summary>The amount at the start of a coin prize's name ("250 Coins"), or null when it has none.</summary>
    public static int? CoinAmount(string name)
    {
        // A null separator splits on white space, so "250 Coins" gives "250"; a blank name gives
        // null, which fails to parse.
        var first = name.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
        // "Coins", "0 Coins", "-5 Coins" and "1,000 Coins" all give null, as does a number too
        // large for an int.
        return int.TryParse(first, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int n) && n > 0 ? n : null;
    }

    /// <summary>What the prize object was made from, so the pop-up can show a copy.</summary>
    public Prefab? Template { get; }

    public string GetName() => _name;
    public string GetNameLower() => _name.ToLowerInvariant();
    public float GetProbability() => _probability;
    public int GetIndex() => _index;
    public GameObject? GetPrizeObject() => _prizeObject;
    public Sprite? GetBackgroundSprite() => _backgroundSprite;
    public Sprite? GetButtonSprite() => _buttonSprite;
    public Color GetColor() => _color;
    public Action? GetRewardAction() => _rewardAction;

    /// <summary>"You've won 250 Coins", "You've won a Bomb".</summary>
    public string PrizeText() => GetNameLower().Contains("coin", StringComparison.Ordinal) ? "You've won " + _name : "You've won a " + _name;
}
