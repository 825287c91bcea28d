/*
 * Declares the states, callback signature and banner positions that ad code passes around; the
 * enum numbers are written out, so reordering members does not change their values.
 */
namespace plexon.sdk;

/// <summary>The state every ad callback receives.</summary>
public enum AD_State
{
    AD_NONE = 0,
    AD_LOAD_FAIL = 1,
    AD_LOAD_OK = 2,
    AD_LOAD_OK_WAIT = 3,
    AD_SHOW_FAIL = 4,
    AD_SHOW = 5,
    AD_SHOW_MISS_CB = 6,
    AD_REWARD_FAIL = 7,
    AD_REWARD_OK = 8,
    AD_CLOSE = 9,
}

public delegate void AdCallBack(AD_State state);

public enum AD_BANNER_POS { TOP = 0, BOTTOM = 1 }

public enum Type_vibreate
{
    Vib_Max = 0, Vib_Error = 1, Vib_Success = 2, Vib_Waring = 3, Vib_Light = 4, Vib_Medium = 5, Vib_Heavy = 6, Vib_Min = 7,
}
