# A new user on a new device: logo, terms, nickname, guest sign-up, notices, the loading scene, five snaps picked, the world.
wait-scene 01 Logo
wait-scene 02 Account
wait-text I have read and agree to the terms.
wait-still
shot terms.png
tap-text I have read and agree to the terms.
tap-text Agree
wait-text Choose your nickname
tap-text Nickname
type Lumiさくら
tap-text Check
wait-text This nickname is available!
wait-still
shot nickname.png
tap-text Start with this name
wait-log user/register_as_guest
wait-log operation/get_notice_list
wait-scene 03 Loading
wait-text Getting your closet ready…
wait-log user/get_info
wait-log recommendation/do_have_group
wait-text Pick 5 looks you love
wait-log recommendation/get_taste_coordination_list
# The pictures arrive and the screen uncovers.
wait-still
tap-name Pick
tap-name Pick
wait-text 2/5 picked
wait-still
shot pick-snaps.png
drag 375 400 375 1000 0.6
wait-still
tap-name Pick
tap-name Pick
drag 375 400 375 1000 0.6
wait-still
tap-name Pick
wait-text 5/5 picked
tap-text Start
wait-log recommendation/make_group_for_newbie
wait-scene 05 World
# The first run of the home room opens the outfit feed above it.
wait-log coordination/get_list_by_recommendation
wait-screen MyRoom View
wait-screen OOTD View
