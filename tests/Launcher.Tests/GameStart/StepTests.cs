namespace Launcher.Tests.GameModule;

public class StepTests
{
    [Fact]
    public void Next_is_the_step_of_the_first_true_condition_in_list_order_and_none_without_one()
    {
        var step = new Step();
        Assert.Null(step.next);

        var a = new DoNowStep { name = "a" };
        var b = new LoadOneStep { name = "b" };
        var c = new LoadBeatchStep { name = "c" };
        var takeB = false;
        step.AddNext_TAMRO(a, () => false);
        step.AddNext_TAMRO(b, () => takeB);
        step.AddNext_TAMRO(c, () => true);

        Assert.Same(c, step.next);
        takeB = true;
        Assert.Same(b, step.next);
        Assert.Equal(3, step.nexts.Count);
    }

    [Fact]
    public void Next_of_a_step_whose_conditions_are_all_false_is_none()
    {
        var step = new Step();
        step.AddNext_TAMRO(new DoNowStep(), () => false);
        Assert.Null(step.next);
    }
}
