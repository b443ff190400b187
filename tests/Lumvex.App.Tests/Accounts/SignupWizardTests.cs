using Lumvex.App.Accounts;
using Lumvex.App.Shell.Screens;
using Lumvex.App.Tests.Shell;
using Lumvex.App.Tests.Social;
using Lumvex.Engine.UI.Widgets;

namespace Lumvex.App.Tests.Accounts;

/// <summary>The sign-up screens hand their answers on screen by screen; the typed password stops at its confirm step.</summary>
public sealed class SignupWizardTests : ShellTest
{
    readonly FingerRig finger;

    public SignupWizardTests()
    {
        AccountTemplates.Register(Engine);
        finger = new FingerRig(host);
    }

    SignupStep Top() => Assert.IsAssignableFrom<SignupStep>(ActivityManager.GetActivity(Engine));

    /// <summary>Taps the step's field (which takes the whole text), types the answer and tells whether its next control takes a tap.</summary>
    bool Answer(string text)
    {
        var step = Top();
        finger.Tap(step.field.GameObject);
        finger.TypeAndEnter(text);
        Assert.Equal(text, step.field.Text);
        return step.next.Interactable;
    }

    void Next() => finger.Tap(Top().next.GameObject);

    [Fact]
    public void The_password_reaches_the_confirm_step_only_and_a_wrong_confirmation_is_refused()
    {
        ActivityManager.Push(Engine, "Signup Email Setting");
        Step(2);
        Assert.True(Answer("mina@example.com"));
        Next();
        Assert.IsType<SignupPasswordSetting>(Top());
        // Six characters at least.
        Assert.False(Answer("abcde"));
        Assert.True(Answer("abcdef"));
        Next();
        var confirm = Assert.IsType<SignupPasswordConfirm>(Top());
        Assert.Equal(("mina@example.com", "abcdef"), (SignupData.Of(confirm).email, SignupData.Of(confirm).password));

        // A confirmation short of the password is refused: the tap leaves the step where it is.
        Assert.False(Answer("abcde"));
        Next();
        Assert.Same(confirm, Top());
        // Back in the field the caret is at the end: the last letter completes it.
        finger.Tap(confirm.field.GameObject);
        finger.TypeAndEnter("f");
        Assert.Equal("abcdef", confirm.field.Text);
        Assert.True(confirm.next.Interactable);
        Next();
        var nickname = Assert.IsType<SignupNicknameSetting>(Top());
        Assert.Equal(new SignupData { email = "mina@example.com" }, SignupData.Of(nickname));
        Assert.Equal("abcdef", SignupData.Of(confirm).password);
    }
}
