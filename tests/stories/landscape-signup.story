# A new user in a landscape desktop window, as the X server shows it: terms, nickname, guest sign-up, five snaps, the home room.
#! window 800x600
timeout 60
wait-scene 01 Logo
wait-scene 02 Account
wait-text I have read and agree to the terms.
wait-still
shot x-server landscape-terms.png
tap-text I have read and agree to the terms.
tap-text Agree
wait-text Choose your nickname
tap-text Nickname
type Yokoそら
tap-text Check
wait-text This nickname is available!
wait-still
shot x-server landscape-nickname.png
tap-text Start with this name
wait-log user/register_as_guest
wait-scene 03 Loading
wait-text Pick 5 looks you love
wait-log recommendation/get_taste_coordination_list
wait-still
tap-name Pick
tap-name Pick
drag 375 400 375 1000 0.6
wait-still
tap-name Pick
tap-name Pick
drag 375 400 375 1000 0.6
wait-still
tap-name Pick
wait-text 5/5 picked
tap-text Start
wait-scene 05 World
# The first run opens the outfit feed over the room; back to the room and its first start notice.
wait-text Outfits of the day
wait-screen MyRoom View
wait-screen OOTD View
wait-still
key back
wait-text Welcome to Lumvex
wait-still
shot x-server landscape-home.png
