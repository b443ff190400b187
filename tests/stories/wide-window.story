# The first start in a wide desktop window: the phone-shaped canvas stays whole between bars, and sign-up works.
#! window 1280x720
wait-scene 02 Account
wait-text I have read and agree to the terms.
wait-still
shot wide-window.png
shot x-server wide-window-screen.png
tap-text I have read and agree to the terms.
tap-text Agree
wait-text Choose your nickname
tap-text Nickname
type Wideさくら
tap-text Check
wait-text This nickname is available!
tap-text Start with this name
wait-log user/register_as_guest
wait-scene 03 Loading
wait-text Getting your closet ready…
