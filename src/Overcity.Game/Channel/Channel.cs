namespace Overcity.Game.Channel;

/// <summary>The store channel the build is distributed through.</summary>
public enum Channel
{
    Null, vivo, huawei, huawei_o, huawei_blank, test, xiaomi, oppo, vivo_rpk, vivo_o_rpk, oppo_rpk, oppo_o_rpk,
    xiaomi_rpk, xiaomi_o_rpk, huawei_rpk, huawei_o_rpk, wx, other,
}
