/*
 * Checks when the sign-up and login forms count as filled in, using a HeadlessHost and no server.
 * The tests build the text inputs by hand and assign them to the form before attaching it to a
 * scene object, so the form has its inputs from the start. Scene code runs inside host.Run. The
 * sign-up forms are asked directly through AreFill, while the login popup needs a frame after each
 * edit before its button is read.
 */
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Scene;
using KickDuel.Engine.Ui;
using KickDuel.Game.Shell;

namespace KickDuel.Game.Tests.StakeClient.Login;

public sealed class FormPanelTests
{
    /// <summary>
    /// The second row is the one that separates the forms: "pw" against "px" fills the panel but
    /// not the plain form. An empty confirmation fails both.
    /// </summary>
    [Theory]
    [InlineData("ann", "pw", "pw", true, true)]
    [InlineData("ann", "pw", "px", true, false)]
    [InlineData("ann", "pw", "", false, false)]
    [InlineData("", "pw", "pw", false, false)]
    [InlineData("ann", "", "", false, false)]
    public void Sign_up_forms_enable_OK_by_their_rule_the_panel_on_any_confirmation_the_plain_form_only_on_a_match(
        string name, string password, string confirm, bool panelFilled, bool formFilled)
    {
        var host = new HeadlessHost("forms");
        host.Run(() =>
        {
            TextInput Input(string n, string text)
            {
                var input = WidgetFactory.TextInput(n, null, n);
                input.Text = text;
                return input;
            }

            // The panel leaves a mismatch to the OK handler, which tells the player instead of sending.
            var panel = new WGPLoginPanel { m_userNameTextField = Input("u", name), m_passwordTextField = Input("p", password), m_passwordConfirmTextField = Input("c", confirm) };
            var form = new WGPSignupPanel { m_userNameTextField = Input("u2", name), m_passwordTextField = Input("p2", password), m_confirmPasswordTextField = Input("c2", confirm) };
            new SceneObject("panel").Attach(panel);
            new SceneObject("form").Attach(form);
            Assert.Equal(panelFilled, panel.AreFill());
            Assert.Equal(formFilled, form.AreFill());
        });
    }

    [Fact]
    public void The_plain_login_popup_enables_its_button_only_for_fields_with_more_than_white_space()
    {
        var host = new HeadlessHost("popup");
        var (popup, user, pass) = host.Run(() =>
        {
            var root = new SceneObject("LoginPopup");
            var button = WidgetFactory.Button("Go", root, "Go");
            var u = WidgetFactory.TextInput("u", root, "u");
            var p = WidgetFactory.TextInput("p", root, "p");
            var login = new LoginPopup { m_loginPopup = root, m_loginButton = button, m_userNameField = u, m_passwordField = p };
            new SceneObject("holder").Attach(login);
            return (login, u, p);
        });
        Assert.False(host.Run(() => popup.m_loginButton!.Interactable));

        // Two spaces count as an empty name, so the password alone must not enable the button.
        host.Run(() => { user.Text = "  "; pass.Text = "pw"; });
        host.RunFrames(1);
        Assert.False(host.Run(() => popup.m_loginButton!.Interactable));

        // Spaces around a real name do no harm; only a field of nothing but white space is
        // refused.
        host.Run(() => user.Text = " ann ");
        host.RunFrames(1);
        Assert.True(host.Run(() => popup.m_loginButton!.Interactable));

        // Hide deactivates the root that holds the widgets, while the popup component itself sits
        // on the separate holder object.
        host.Run(popup.Hide);
        Assert.False(host.Run(() => popup.m_loginPopup!.ActiveSelf));
    }
}
