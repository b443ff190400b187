# A new user on a new device: logo, terms, nickname, guest sign-up, notices, then the loading scene.
wait-scene 01 Logo
wait-scene 02 Account
wait-text I have read and agree to the terms.
shot terms.png
tap-text I have read and agree to the terms.
tap-text Agree
wait-text Choose your nickname
tap-text Nickname
type Lumiさくら
tap-text Check
wait-text This nickname is available!
wait 1.2
shot nickname.png
tap-text Start with this name
wait-log user/register_as_guest
wait-log operation/get_notice_list
wait-scene 03 Loading
wait-text 03 Loading
wait 1.5
shot loading.png
