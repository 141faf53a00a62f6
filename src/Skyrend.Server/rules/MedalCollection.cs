/*
 * Fetches medal configurations by id when constructed and keeps them in readonly fields, so rule
 * code picks a medal by field instead of by string at award time. Scoring and kill-credit code
 * passes a field's value to awardMedal, which adds the configuration's score to the member and
 * records its configId. When a medal is due is decided by those callers; nothing here tracks
 * progress or awards.
 */
using Platform;

namespace Skyrend;

/// <summary>Every medal the server awards, fetched once per server simulation; each is the configuration whose id is the field's name.</summary>
public sealed class MedalCollection
{
    public readonly MedalConfig MedalConfig_Kills_2;
    public readonly MedalConfig MedalConfig_Kills_3;
    public readonly MedalConfig MedalConfig_Kills_4;
    public readonly MedalConfig MedalConfig_Kills_5;
    public readonly MedalConfig MedalConfig_TotalKills_5;
    public readonly MedalConfig MedalConfig_TotalKills_10;
    public readonly MedalConfig MedalConfig_TotalKills_15;
    public readonly MedalConfig MedalConfig_Mvp;
    public readonly MedalConfig MedalConfig_Revenge;
    public readonly MedalConfig MedalConfig_Gunslinger;
    public readonly MedalConfig MedalConfig_FirstBlood;
    public readonly MedalConfig MedalConfig_Humiliation;
    public readonly MedalConfig MedalConfig_Savior;
    public readonly MedalConfig MedalConfig_Avenger;
    public readonly MedalConfig MedalConfig_Maneuver;
    public readonly MedalConfig MedalConfig_SoClose;
    public readonly MedalConfig MedalConfig_MissileEvader;
    /// <summary>
    /// Due when one hit carries a member's damageToPlayers from below netMasterMedalTotalDamage to
    /// it or past it. With a threshold of 1000, a hit of 80 at 950 gives 1030 and awards; the next
    /// hit starts at 1030 and does not. Damage to vehicles without an owner account is counted
    /// elsewhere.
    /// </summary>
    public readonly MedalConfig MedalConfig_NetMaster;
    /// <summary>
    /// Goes to the vehicle's owner at assists 3, 6, 9 and so on of one life, as recordAssist tests
    /// the count modulo 3.
    /// </summary>
    public readonly MedalConfig MedalConfig_Wingman;
    /// <summary>
    /// Its configuration also supplies "assistTime", the window onKilledDuringGameplay looks back
    /// over: with 5, a kill at 100 counts missile defeats from 95 on.
    /// </summary>
    public readonly MedalConfig MedalConfig_SupressionAssist;
    public readonly MedalConfig MedalConfig_Flawless;
    public readonly MedalConfig MedalConfig_SecureControlPoint;
    public readonly MedalConfig MedalConfig_ControlPointSpree;
    public readonly MedalConfig MedalConfig_ThereAndBackAgain;
    public readonly MedalConfig MedalConfig_VipKill;
    public readonly MedalConfig MedalConfig_VipTime;
    public readonly MedalConfig MedalConfig_TrueVip;

    /// <summary>
    /// The lookups run here one after another, so an exception from any of them leaves no
    /// collection at all.
    /// </summary>
    public MedalCollection(ConfigContext configContext)
    {
        // nameof turns the field's identifier into the id, here "MedalConfig_Kills_2", so renaming
        // a field also changes which configuration is requested. The fields share one type, so the
        // compiler would accept a name paired with the wrong field.
        MedalConfig_Kills_2 = configContext.getConfig<MedalConfig>(nameof(MedalConfig_Kills_2));
        MedalConfig_Kills_3 = configContext.getConfig<MedalConfig>(nameof(MedalConfig_Kills_3));
        MedalConfig_Kills_4 = configContext.getConfig<MedalConfig>(nameof(MedalConfig_Kills_4));
        MedalConfig_Kills_5 = configContext.getConfig<MedalConfig>(nameof(MedalConfig_Kills_5));
        MedalConfig_TotalKills_5 = configContext.getConfig<MedalConfig>(nameof(MedalConfig_TotalKills_5));
        MedalConfig_TotalKills_10 = configContext.getConfig<MedalConfig>(nameof(MedalConfig_TotalKills_10));
        MedalConfig_TotalKills_15 = configContext.getConfig<MedalConfig>(nameof(MedalConfig_TotalKills_15));
        MedalConfig_Mvp = configContext.getConfig<MedalConfig>(nameof(MedalConfig_Mvp));
        MedalConfig_Revenge = configContext.getConfig<MedalConfig>(nameof(MedalConfig_Revenge));
        MedalConfig_Gunslinger = configContext.getConfig<MedalConfig>(nameof(MedalConfig_Gunslinger));
        MedalConfig_FirstBlood = configContext.getConfig<MedalConfig>(nameof(MedalConfig_FirstBlood));
        MedalConfig_Humiliation = configContext.getConfig<MedalConfig>(nameof(MedalConfig_Humiliation));
        MedalConfig_Savior = configContext.getConfig<MedalConfig>(nameof(MedalConfig_Savior));
        MedalConfig_Avenger = configContext.getConfig<MedalConfig>(nameof(MedalConfig_Avenger));
        MedalConfig_Maneuver = configContext.getConfig<MedalConfig>(nameof(MedalConfig_Maneuver));
        MedalConfig_SoClose = configContext.getConfig<MedalConfig>(nameof(MedalConfig_SoClose));
        MedalConfig_MissileEvader = configContext.getConfig<MedalConfig>(nameof(MedalConfig_MissileEvader));
        MedalConfig_NetMaster = configContext.getConfig<MedalConfig>(nameof(MedalConfig_NetMaster));
        MedalConfig_Wingman = configContext.getConfig<MedalConfig>(nameof(MedalConfig_Wingman));
        // The spelling with a single p is part of the requested id, so field and configuration
        // must change together.
        MedalConfig_SupressionAssist = configContext.getConfig<MedalConfig>(nameof(MedalConfig_SupressionAssist));
        MedalConfig_Flawless = configContext.getConfig<MedalConfig>(nameof(MedalConfig_Flawless));
        MedalConfig_SecureControlPoint = configContext.getConfig<MedalConfig>(nameof(MedalConfig_SecureControlPoint));
        MedalConfig_ControlPointSpree = configContext.getConfig<MedalConfig>(nameof(MedalConfig_ControlPointSpree));
        MedalConfig_ThereAndBackAgain = configContext.getConfig<MedalConfig>(nameof(MedalConfig_ThereAndBackAgain));
        MedalConfig_VipKill = configContext.getConfig<MedalConfig>(nameof(MedalConfig_VipKill));
        MedalConfig_VipTime = configContext.getConfig<MedalConfig>(nameof(MedalConfig_VipTime));
        // A further medal needs both a field and an assignment here; a field left unassigned would
        // stay null.
        MedalConfig_TrueVip = configContext.getConfig<MedalConfig>(nameof(MedalConfig_TrueVip));
    }
}
