namespace Runtime;

/// <summary>Background music, by position in the sound manager's music list.</summary>
public enum Musics
{
    BGM_MAIN = 0,
    BGM_BATTLE_1 = 1,
    BGM_BATTLE_2 = 2,
    BGM_BATTLE_3 = 3,
    BGM_BATTLE_4 = 4,
}

/// <summary>Sound effects, by position in the sound manager's effect list.</summary>
public enum Effects
{
    CLAIM = 0,
    UPGRADE = 1,
    MINE_1 = 2,
    MINE_2 = 3,
    MINE_3 = 4,
    BUBBLE_1 = 5,
    BUBBLE_2 = 6,
    BUBBLE_3 = 7,
    BUBBLE_4 = 8,
    BUBBLE_5 = 9,
    RIFLE_FIRE = 10,
    RIFLE_BLAST = 11,
    VICTORY = 12,
    SOLDIER_SALUTE = 13,
    BOX_CLAIM = 14,
    STAMP = 15,
    TANK_FIRE = 16,
    TANK_BLAST = 17,
    COLLECT = 18,
    TAB_SWITCH = 19,
    ROLLING = 20,
    ROLLING_OVER = 21,
    SPINNING = 22,
    SPINNING_OVER = 23,
    PLAYER_UPGRADE = 24,
    INTERFACE_CLAIM = 25,
    BTN_MECHANIC = 26,
    AIRBOMBING = 27,
    NUCLEAR_WARNING = 28,
    NUCLEAR_BLAST = 29,
    CHARGE = 30,
    RANK_UPGRADE = 31,
}

/// <summary>Effects played in turn so a sound repeated many times a second varies.</summary>
public enum SoundGroups
{
    MINE = 0,
    PILE_UP = 1,
}
