namespace Corvane;

/// <summary>The ad kinds of the manager, as flags.</summary>
[Flags]
public enum AdType : byte
{
    Banner = 1,
    Interstitial = 2,
    Rewarded = 4,
    All = 7,
}

/// <summary>
/// Creation order of the three mediated kinds: three octal digits, each the <see cref="AdType"/> flag of one kind,
/// the most significant first.
/// </summary>
public enum AdInitializationOrder : ushort
{
    Inter_Reward_Banner = 161,  // 0241
    Inter_Banner_Reward = 140,  // 0214
    Reward_Inter_Banner = 273,  // 0421
    Reward_Banner_Inter = 266,  // 0412
    Banner_Inter_Reward = 84,   // 0124
    Banner_Reward_Inter = 98,   // 0142
}
