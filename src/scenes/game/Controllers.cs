using TressRun.Platform;

namespace TressRun.Scenes.Game;

/// <summary>The animation state machines of the characters.</summary>
public static class Controllers
{
    static AnimTransition On(string? from, string to, string trigger) => new() { From = from, To = to, Conditions = [new AnimCondition(ConditionKind.Trigger, trigger)] };

    /// <summary>
    /// The player: idle until "go", running; "isRolling" rolls for 0.8 s, "gum" sticks for 1.3 s;
    /// "Finish" dances (the ending waits for the state "Dance"); "Reset" goes back to idle.
    /// </summary>
    public static AnimatorController Player()
    {
        var c = new AnimatorController("Player");
        c.Trigger("go").Trigger("isRolling").Trigger("gum").Trigger("Reset").Trigger("Finish");
        AnimLayer l = c.AddLayer("Base", "Idle");
        l.States.Add(new AnimState { Name = "Idle", Length = 2f });
        l.States.Add(new AnimState { Name = "Run", Length = 0.5f });
        l.States.Add(new AnimState { Name = "Roll", Length = 0.8f, Loop = false });
        l.States.Add(new AnimState { Name = "Gum", Length = 1.3f, Loop = false });
        l.States.Add(new AnimState { Name = "Dance", Length = 2f });
        l.Transitions.Add(On(null, "Idle", "Reset"));
        l.Transitions.Add(On(null, "Dance", "Finish"));
        l.Transitions.Add(On("Idle", "Run", "go"));
        l.Transitions.Add(On("Run", "Roll", "isRolling"));
        l.Transitions.Add(On("Run", "Gum", "gum"));
        l.Transitions.Add(On("Roll", "Gum", "gum"));
        l.Transitions.Add(new AnimTransition { From = "Roll", To = "Run", ExitTime = 1f });
        l.Transitions.Add(new AnimTransition { From = "Gum", To = "Run", ExitTime = 1f });
        return c;
    }

    /// <summary>
    /// A follower: idle in the style of "Idle"; "isFollow" runs; "Phone" walks off; "Lose" stuns
    /// ("ObjectManStun") until "Win"; "isBattle" fights; "EnemyWin" dances; "Reset" idles again.
    /// </summary>
    public static AnimatorController Follower()
    {
        var c = new AnimatorController("Follower");
        c.Trigger("Reset").Trigger("isFollow").Trigger("Phone").Trigger("Lose").Trigger("Win").Trigger("EnemyWin").Int("Idle").Bool("isBattle");
        AnimLayer l = c.AddLayer("Base", "Idle");
        l.States.Add(new AnimState { Name = "Idle", Length = 2f });
        l.States.Add(new AnimState { Name = "Run", Length = 0.5f });
        l.States.Add(new AnimState { Name = "Phone", Length = 1f });
        l.States.Add(new AnimState { Name = "ObjectManStun", Length = 1f });
        l.States.Add(new AnimState { Name = "Fight", Length = 0.6f });
        l.States.Add(new AnimState { Name = "EnemyWin", Length = 2f });
        l.Transitions.Add(On(null, "Idle", "Reset"));
        l.Transitions.Add(On(null, "Phone", "Phone"));
        l.Transitions.Add(On(null, "ObjectManStun", "Lose"));
        l.Transitions.Add(On(null, "EnemyWin", "EnemyWin"));
        l.Transitions.Add(On("Idle", "Run", "isFollow"));
        l.Transitions.Add(On("ObjectManStun", "Run", "Win"));
        l.Transitions.Add(new AnimTransition { From = "Run", To = "Fight", Conditions = [new AnimCondition(ConditionKind.BoolTrue, "isBattle")] });
        l.Transitions.Add(new AnimTransition { From = "Idle", To = "Fight", Conditions = [new AnimCondition(ConditionKind.BoolTrue, "isBattle")] });
        l.Transitions.Add(new AnimTransition { From = "Fight", To = "Run", Conditions = [new AnimCondition(ConditionKind.BoolFalse, "isBattle")] });
        return c;
    }

    /// <summary>A rival: idle, "Lose" stuns her, "Reset" stands her up again.</summary>
    public static AnimatorController Rival()
    {
        var c = new AnimatorController("Rival");
        c.Trigger("Reset").Trigger("Lose");
        AnimLayer l = c.AddLayer("Base", "Idle");
        l.States.Add(new AnimState { Name = "Idle", Length = 2f });
        l.States.Add(new AnimState { Name = "Lose", Length = 1f });
        l.Transitions.Add(On(null, "Idle", "Reset"));
        l.Transitions.Add(On(null, "Lose", "Lose"));
        return c;
    }
}
