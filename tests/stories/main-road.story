# The main road of a new user, from the logo on a new device by the buttons a user taps: the sign-up, the home room
# with the welcome gift, the wardrobe (a dress put on and saved), an outfit snapshot posted with a text (then in the
# diary and on the profile), a comment on another person's outfit, a person found, followed and her room touched for
# acorns. Each credit shows in the balance. The road goes on in main-road-shop.story (acorns bought, a gacha played, an
# item made and put on sale), main-road-buyer.story (bought on a second device), main-road-delivery.story (delivered
# back on this one, where the saved look has stayed) and main-road-received.story (unwrapped on the buyer's).
#! window 450x800
timeout 60
wait-scene 01 Logo
wait-scene 02 Account
wait-text I have read and agree to the terms.
tap-text I have read and agree to the terms.
tap-text Agree
wait-text Choose your nickname
tap-text Nickname
type Nanami
tap-text Check
wait-text This nickname is available!
tap-text Start with this name
wait-log user/register_as_guest
wait-scene 03 Loading
wait-text Pick 5 looks you love
wait-log recommendation/get_taste_coordination_list
tap-name Pick
tap-name Pick
drag 375 400 375 1000 0.6
tap-name Pick
tap-name Pick
drag 375 400 375 1000 0.6
tap-name Pick
wait-text 5/5 picked
tap-text Start
wait-log recommendation/make_group_for_newbie
wait-scene 05 World
# The first run opens the outfit feed over the room; back to the room, the start notices and the welcome gift box.
wait-text Outfits of the day
wait-screen MyRoom View
wait-screen OOTD View
key back
wait-text Welcome to Lumvex
tap-text Next
wait-text Spring outfit event
tap-text Close
wait-text Gift box
wait-text A welcome gift
shot main-road-gift-box.png
# A new account's balance: the service's 300 acorns, and the welcome gift's 50 once received.
wait-text 300
tap-name-near Receive "A welcome gift"
wait-log gift/receive_money
wait-text +50
key back
wait-text Gift box
tap-text OK
wait-text 350
shot main-road-home.png
# The wardrobe: a dress put on and saved.
tap-text Closet
wait-log my models: showing
wait-screen My Model View
tap-text Dress up
wait-log inventory: ready
wait-screen Inventory View
tap-name 303
wait-log Select Sub Category 303
tap-name ItemCell
wait-log inventory: wearing 100020,100031,100041,100049,100058,100066,100074,100082,100091,100122,100114,500000,1030
shot main-road-dressed.png
tap-name Save
wait-text Save your changes?
# The dialog's own button, over the bar's.
tap-text Save
wait-log inventory: saved
key back
wait-text Dress up
key back
wait-text Closet
# The camera: a snapshot of the look posted with a text, then in the diary and on the profile.
# Back home the gift box opens again, since its gifts still wait; closed as a user would.
wait-text Gift box
tap-text OK
tap-name Camera
wait-text Snap your look
tap-text Say something about it
type A dress for the lake
tap-name Timeline Switch
tap-name Profile Switch
shot main-road-snapshot.png
tap-text Post
wait-log coordination/write
wait-log social/coordination/image
wait-text Your outfit is posted!
tap-text Next
wait-text Your new outfit
wait-screen CodiDownload View
tap-text Close
wait-text Closet
# Back home the gift box opens again, since its gifts still wait; closed as a user would.
wait-text Gift box
tap-text OK
tap-name Diary
wait-text My snaps
wait-screen MyOutfitDiary View
wait-text A dress for the lake
# A tap on a title or a dialog's text waits until nothing covers it (the busy veil, a closing dialog) and does nothing.
tap-text My snaps
shot main-road-diary.png
key back
wait-text Closet
# Back home the gift box opens again, since its gifts still wait; closed as a user would.
wait-text Gift box
tap-text OK
# One's own profile: the posted outfit counts among the snaps, the dress on the avatar.
tap-name ProfileView
wait-screen Profile View
wait-log user/get_other_profile
wait-text Edit profile
wait-text Snaps
wait-text Following 0
tap-text Profile
shot main-road-profile.png
key back
wait-text Closet
# Back home the gift box opens again, since its gifts still wait; closed as a user would.
wait-text Gift box
tap-text OK
# A comment on another person's outfit from the explore panel; it shows as the list's row.
tap-name Handle
wait-text Got it
tap-text Got it
drag-until-name Coordi 375 250 375 1100 0.3 150
tap-name Coordi
wait-screen Codi View
wait-log Codi View:
tap-name Comments
tap-name Write
wait-screen Comment Write View
wait-text Write your comment
tap-name Comment
type What a lovely look!
tap-text Preview
wait-screen Comment Preview
wait-text Edit stamp
tap-name PostComment
wait-log comment/write
wait-log comment/get_count
wait-text What a lovely look!
tap-text Outfit
shot main-road-comment.png
key back
# Back home the gift box opens again, since its gifts still wait: closed as a user would, before the back key
# folds the explore panel away (the box would take it otherwise).
wait-text Gift box
tap-text OK
wait-still
key back
wait-text Closet
# A person found by her nickname, followed from her room, which is touched for acorns.
tap-text Friends
wait-screen Follow View
wait-log follower/get_following_list
wait-text People you might like
tap-name SearchUser
wait-screen Search User View
wait-text Search by nickname
type Hana
key enter
wait-log follower/search_user_list
tap-text Hana
wait-log room/visit
wait-text Hana's feed
wait-screen OtherRoom View
tap-name Follow
wait-text You're now following them!
tap-text OK
tap-name touch
wait-log room/touch
wait-text Touches today 1/10
tap-text Touches today 1/10
shot main-road-touch.png
tap-text OK
wait-text 355
# Home, and she heads the follow list.
tap-name Home
wait-text Closet
# Back home the gift box opens again, since its gifts still wait; closed as a user would.
wait-text Gift box
tap-text OK
tap-text Friends
wait-log follower/get_following_list
wait-text People you might like
wait-text Hana
tap-text Following
shot main-road-following.png
key back
wait-text Closet
# Back home the gift box opens again, since its gifts still wait; closed as a user would.
wait-text Gift box
tap-text OK
quit
